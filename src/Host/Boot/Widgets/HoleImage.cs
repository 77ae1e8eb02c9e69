using Engine.UI;

namespace GameInit.Framework;

/// <summary>An image that, under a mask, draws only where the mask does not cover: a hole cut out of an overlay.</summary>
public class HoleImage : Image
{
    public override UIMaterial GetModifiedMaterial(UIMaterial baseMaterial)
    {
        int depth = Maskable ? StencilDepth : 0;
        if (depth >= 1 && GetComponent<Mask>() is not { IsActiveAndEnabled: true })
            return WithStencilTest(baseMaterial, StencilComparison.NotEqual);
        return baseMaterial;
    }
}
