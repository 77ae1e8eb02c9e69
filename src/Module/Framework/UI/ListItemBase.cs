using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameHotfix.Framework;

/// <summary>A row view of a <see cref="ListView"/>: the row it shows, and its place and size in the content.</summary>
public class ListItemBase : UIBaseView
{
    /// <summary>The row the view shows.</summary>
    public int Index;

    /// <summary>The size delta of the view's rectangle.</summary>
    public Vector2 Size
    {
        get => RectTransform != null ? RectTransform.SizeDelta : Vector2.Zero;
        set
        {
            if (RectTransform != null) RectTransform.SizeDelta = value;
        }
    }

    /// <summary>The anchored position of the view's rectangle.</summary>
    public Vector2 Position
    {
        get => RectTransform != null ? RectTransform.AnchoredPosition : Vector2.Zero;
        set
        {
            if (RectTransform != null) RectTransform.AnchoredPosition = value;
        }
    }

    /// <summary>The alpha of the view's canvas group (added when missing).</summary>
    public float Alpha
    {
        set
        {
            if (RectTransform == null) return;
            var go = RectTransform.SceneObject;
            var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            group.Alpha = value;
        }
    }

    public override void ParseComponent()
    {
    }

    /// <summary>A new row view of the same class bound to <paramref name="instance"/>; every row class returns its own.</summary>
    public virtual ListItemBase? Clone(SceneObject instance) => null;

    /// <summary>Puts <paramref name="view"/> under <paramref name="parent"/> with unit scale, no offset and no rotation, and activates it.</summary>
    public static void AddView(Transform view, Transform parent)
    {
        view.SetParent(parent, false);
        view.LocalScale = Vector3.One;
        view.LocalPosition = Vector3.Zero;
        view.LocalRotation = Quaternion.Identity;
        view.SceneObject.SetActive(true);
    }
}
