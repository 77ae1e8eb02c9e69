using System.Numerics;

namespace Engine.UI;

/// <summary>Draws four copies of the graphic's mesh around it (offset diagonally by the effect distance) in the
/// effect colour, which reads as an outline.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper mesh)
    {
        var d = EffectDistance;
        mesh.AddCopiesBeneath([new Vector2(d.X, d.Y), new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, -d.Y)], EffectColor);
    }
}
