namespace Engine.UI;

/// <summary>How an image lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine pieces: corners kept at size, edges and centre stretched (the sprite's borders).</summary>
    Sliced,
    /// <summary>
    /// Only a part of the sprite, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>. A strip fill of a
    /// sprite with borders is drawn sliced, its ends at their size, cut off at the fill.
    /// </summary>
    Filled,
}
