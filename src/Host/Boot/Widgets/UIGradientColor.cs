/*
 * Measures the vertices' extent along the chosen axis, then gives each vertex the gradient's
 * colour at its relative place in that extent. The list is a reused buffer, cleared before each
 * fill.
 */
using Engine.UI;

namespace GameInit.Framework;

/// <summary>Colours its UI element's vertices by a gradient along y (vertical) or x (horizontal).</summary>
public class UIGradientColor : BaseMeshEffect
{
    public enum Type
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Type GradientType = Type.Vertical;
    public float Offset;
    public Gradient gradient = new();

    private readonly List<UIVertex> vertexList = new();

    public override void ModifyMesh(VertexHelper mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        // Any other value, such as a cast integer, leaves the mesh as it is.
        if (GradientType is not (Type.Vertical or Type.Horizontal)) return;
        vertexList.Clear();
        mesh.GetVertices(vertexList);
        bool vertical = GradientType == Type.Vertical;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in vertexList)
        {
            float c = vertical ? v.Position.Y : v.Position.X;
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        float span = max - min;
        for (int i = 0; i < vertexList.Count; i++)
        {
            var v = vertexList[i];
            float c = vertical ? v.Position.Y : v.Position.X;
            // A vertex halfway along with Offset 0.2 samples the gradient at 0.5 - 0.2 = 0.3; with
            // no extent the place is 0, which avoids a division by zero.
            v.Color = gradient.Evaluate((span == 0 ? 0 : (c - min) / span) - Offset);
            vertexList[i] = v;
        }
        mesh.SetVertices(vertexList);
    }
}
