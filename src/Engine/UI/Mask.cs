using Engine.Core;

namespace Engine.UI;

/// <summary>Clips the graphics below its object to its rectangle (a stencil mask); graphics with an inverted
/// stencil test draw only outside it.</summary>
/// <remarks>Clipping follows the rectangle's screen bounds; the alpha of the mask's own sprite does not shape it.</remarks>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn. Default value: true.</summary>
    public bool ShowMaskGraphic = true;

    /// <summary>Number of enabled masks on the ancestors of <paramref name="t"/> (its own object excluded).</summary>
    public static int DepthAbove(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var m = p.SceneObject.GetComponent<Mask>();
            if (m is not null && m.IsActiveAndEnabled) depth++;
        }
        return depth;
    }
}
