namespace ContentBuilder.Tables;

/// <summary>The four types a table field can have; the header names them in lower case.</summary>
public enum FieldType
{
    /// <summary>Signed 32-bit integer.</summary>
    Int,
    /// <summary>IEEE-754 single precision.</summary>
    Float,
    /// <summary>One byte, 0 or 1.</summary>
    Bool,
    /// <summary>UTF-8 text with a 16-bit byte count.</summary>
    String,
}
