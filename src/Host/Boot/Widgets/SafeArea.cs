/*
 * Sets the anchors once, on creation, as fractions of the screen: a safe area starting 60 pixels
 * up on a height of 2400 gives AnchorMin.Y = 0.025.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>Anchors its UI rectangle to the device's safe area.</summary>
public class SafeArea : Behaviour
{
    protected override void OnCreated()
    {
        if (Transform is not RectTransform rt) return;
        var area = Engine.Rendering.Screen.SafeArea;
        var size = new Vector2(Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height);
        rt.AnchorMin = area.Min / size;
        rt.AnchorMax = area.Max / size;
    }
}
