using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position in the element's space, colour and texture coordinate.</summary>
public struct UIVertex
{
    /// <summary>Position in the element's own space (canvas units, origin at the pivot).</summary>
    public Vector2 Position;

    /// <summary>Vertex colour, multiplied with the texture.</summary>
    public Color Color;

    /// <summary>Texture coordinate (0..1, v from the top of the texture).</summary>
    public Vector2 Uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}
