namespace Engine.UI;

/// <summary>Padding on the four sides of a rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>Space inside the left edge.</summary>
    public int Left;

    /// <summary>Space inside the right edge.</summary>
    public int Right;

    /// <summary>Space inside the top edge.</summary>
    public int Top;

    /// <summary>Space inside the bottom edge.</summary>
    public int Bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>Left plus right.</summary>
    public int Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public int Vertical => Top + Bottom;

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
