using Engine.Core;
using Engine.UI;

namespace GameHotfix.Game;

/// <summary>
/// The top resource bar of a screen, made once under the screen's root. A layout that comes back from the pool
/// still holds the bar an earlier screen made under it: that one is bound again, so a screen made anew for every
/// use (the failure dialog) does not add a bar, and its listeners, each time.
/// </summary>
public static class TopBannerSlot
{
    /// <summary>A bar under <paramref name="root"/>: the one already there, or a new one; not shown yet.</summary>
    public static async Task<UITopBannerEx> Attach(RectTransform? root)
    {
        var existing = Find(root);
        if (existing != null)
        {
            var bar = new UITopBannerEx();
            bar.SetDisplayObject(existing);
            return bar;
        }
        return await UITopBannerEx.Create(root);
    }

    /// <summary>The bar made under <paramref name="root"/> before, or null.</summary>
    public static SceneObject? Find(Transform? root)
    {
        if (root == null) return null;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Find("TopPanel/Items/uiStar") != null && child.Find("AniContent") != null) return child.SceneObject;
        }
        return null;
    }
}
