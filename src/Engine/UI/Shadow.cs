using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Draws a copy of the graphic's mesh beneath it, offset and in one colour.</summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);

    /// <summary>Colour of the copy. Default value: black at half alpha.</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set { _effectColor = value; TargetGraphic?.SetVerticesDirty(); }
    }

    /// <summary>Offset of the copy in canvas units. Default value: (1, -1).</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set { _effectDistance = value; TargetGraphic?.SetVerticesDirty(); }
    }

    public override void ModifyMesh(VertexHelper mesh) => mesh.AddCopiesBeneath([_effectDistance], _effectColor);
}
