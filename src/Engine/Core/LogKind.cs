namespace Engine.Core;

/// <summary>The kind of an engine log message.</summary>
public enum LogKind
{
    /// <summary>An error.</summary>
    Error,

    /// <summary>A failed assertion.</summary>
    Assert,

    /// <summary>A warning.</summary>
    Warning,

    /// <summary>An ordinary message.</summary>
    Log,

    /// <summary>An exception caught and reported.</summary>
    Exception,
}
