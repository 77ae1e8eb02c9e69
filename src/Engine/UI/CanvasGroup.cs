using Engine.Core;

namespace Engine.UI;

/// <summary>Alpha, interactivity and ray-cast blocking for everything below its object; nested groups multiply
/// their alpha and combine their flags unless a group ignores its parents.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1. Default value: 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons and other widgets below react. Default value: true.</summary>
    public bool Interactable = true;

    /// <summary>Whether graphics below can be hit by UI ray casts. Default value: true.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>When set, groups above this one are not taken into account.</summary>
    public bool IgnoreParentGroups;

    /// <summary>The combined alpha of every group from <paramref name="t"/> up.</summary>
    public static float AlphaOf(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a group from <paramref name="t"/> up is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when a group from <paramref name="t"/> up does not block ray casts.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
