namespace Engine.UI;

/// <summary>What a text does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drops lines that do not fit entirely.</summary>
    Truncate,
    /// <summary>Draws every line, also past the edges.</summary>
    Overflow,
}
