using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a UI picture, with optional borders for sliced drawing.</summary>
/// <remarks><see cref="Rect"/> is in texture pixels from the top-left corner, as in the image file.
/// <see cref="Border"/> is left, bottom, right, top in pixels.</remarks>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector4 border, string name, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Makes a sprite of a texture's rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, string name = "", Vector4 border = default, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}' rectangle {rect} lies outside texture {texture}");
        return new Sprite(texture, rect, border, name, pixelsPerUnit);
    }

    /// <summary>Makes a sprite of a whole texture.</summary>
    public static Sprite Create(Texture2D texture, string name = "") => Create(texture, new Rect(0, 0, texture.Width, texture.Height), name);

    /// <summary>The sprite's name in its atlas.</summary>
    public string Name { get; }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The rectangle in texture pixels from the top left.</summary>
    public Rect Rect { get; }

    /// <summary>Borders for sliced drawing: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture pixels per world unit. Default value: 100 (one pixel per canvas unit).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Texture coordinates (0..1, v from the top) of a point of the sprite given as fractions of its
    /// width (from the left) and height (from the bottom).</summary>
    public Vector2 UvAt(float fx, float fy) =>
        new((Rect.X + fx * Rect.Width) / Texture.Width, (Rect.YMax - fy * Rect.Height) / Texture.Height);

    public override string ToString() => $"Sprite {Name} {Rect}";
}
