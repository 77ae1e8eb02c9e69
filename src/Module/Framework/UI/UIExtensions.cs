using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Tween;
using Engine.UI;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>The click binding of every button, and small UI helpers (each does nothing on a null target).</summary>
public static class UIExtensions
{
    private const string GrayMaterialPath = "Material/Gray.mat";

    /// <summary>Adds a click listener that plays "AU_Button" once and then runs <paramref name="action"/>.</summary>
    public static void Click(this Button? self, Action? action)
    {
        if (self == null) return;
        self.OnClick.AddListener(() =>
        {
            UISound.Play("AU_Button", false);
            if (action != null) action();
        });
    }

    /// <summary>Gives the localized text registered for <paramref name="self"/> another language id and extra content.</summary>
    public static void SetLanguageID(this Text? self, int languageId, string extContent)
    {
        if (self == null) return;
        if (LocationManager.TodoGetLocationTextByHashCode(RuntimeHelpers.GetHashCode(self), out var locationText) && locationText != null)
        {
            locationText.SetLanguageID(languageId, extContent);
        }
    }

    /// <summary>The colour of "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' optional); white when the text is not one.</summary>
    public static Color ColorFromHex(string? hexColor)
    {
        if (hexColor == null) return Color.White;
        var text = hexColor.Trim();
        var digits = text.StartsWith('#') ? text.Substring(1) : text;
        if (digits.Length == 3 || digits.Length == 4)
        {
            var wide = "";
            for (int i = 0; i < digits.Length; i++) wide = wide + digits[i] + digits[i];
            digits = wide;
        }
        if (Color.TryParseHex(digits, out var color)) return color;
        Logger.LogWarning("UIExtensions.ColorFromHex() => not a colour: " + hexColor);
        return Color.White;
    }

    public static void SetTextColor(this SceneObject? self, Color color)
    {
        if (self == null) return;
        SetTextColor(self.GetComponent<Text>(), color);
    }

    public static void SetTextColor(this SceneObject? self, string hexColor)
    {
        if (self == null) return;
        SetTextColor(self, ColorFromHex(hexColor));
    }

    public static void SetTextColor(this Text? self, Color color)
    {
        if (self == null) return;
        self.Color = color;
    }

    public static void SetTextColor(this Text? self, string hexColor)
    {
        if (self == null) return;
        SetTextColor(self, ColorFromHex(hexColor));
    }

    public static void SetOutlineColor(this SceneObject? self, Color color)
    {
        if (self == null) return;
        var outline = self.GetComponent<Outline>();
        if (outline != null) outline.EffectColor = color;
    }

    public static void SetOutlineColor(this SceneObject? self, string hexColor)
    {
        if (self == null) return;
        SetOutlineColor(self, ColorFromHex(hexColor));
    }

    public static void SetOutlineColor(this Text? self, Color color)
    {
        if (self == null) return;
        SetOutlineColor(self.SceneObject, color);
    }

    public static void SetOutlineColor(this Text? self, string hexColor)
    {
        if (self == null) return;
        SetOutlineColor(self.SceneObject, ColorFromHex(hexColor));
    }

    public static void SetShadowColor(this SceneObject? self, Color color)
    {
        if (self == null) return;
        // An outline is a kind of shadow; the shadow effect is the one that is not an outline.
        var shadows = self.GetComponents<Shadow>();
        for (int i = 0; i < shadows.Count; i++)
        {
            if (shadows[i] is Outline) continue;
            shadows[i].EffectColor = color;
            return;
        }
    }

    public static void SetShadowColor(this SceneObject? self, string hexColor)
    {
        if (self == null) return;
        SetShadowColor(self, ColorFromHex(hexColor));
    }

    public static void SetShadowColor(this Text? self, Color color)
    {
        if (self == null) return;
        SetShadowColor(self.SceneObject, color);
    }

    public static void SetShadowColor(this Text? self, string hexColor)
    {
        if (self == null) return;
        SetShadowColor(self.SceneObject, ColorFromHex(hexColor));
    }

    /// <summary>Greys the images of the target and its descendants, or gives them back their own material.</summary>
    public static async void SetGray(this SceneObject? target, bool isGray)
    {
        if (target == null) return;
        if (!isGray)
        {
            SetMaterial(target, null);
            return;
        }
        UIMaterial? gray = null;
        try
        {
            gray = await ResourceManager.LoadAssetAsync<UIMaterial>(GrayMaterialPath);
        }
        catch (Exception e)
        {
            Logger.LogWarning("UIExtensions.SetGray() => " + GrayMaterialPath + ": " + e.Message);
        }
        // Without the material among the resources, the engine's own grey material serves.
        SetMaterial(target, gray ?? UIMaterial.Grey);
    }

    /// <summary>The UI image of the target and of every descendant takes <paramref name="material"/>.</summary>
    public static void SetMaterial(this SceneObject? target, UIMaterial? material)
    {
        if (target == null) return;
        var images = target.GetComponentsInChildren<Image>(true);
        for (int i = 0; i < images.Count; i++) images[i].Material = material;
    }

    /// <summary>Fades the target's canvas group (added when missing) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void DoFade(this Transform? target, float from, float to, float time, Action? callback)
    {
        if (target == null) return;
        var group = target.SceneObject.GetComponent<CanvasGroup>() ?? target.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = from;
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.Fade(group, to, time));
        sequence.AppendCallback(() =>
        {
            if (callback != null) callback();
        });
    }

    public static void DoFadeIn(this Transform? target, float time, Action? callback) => DoFade(target, 0f, 1f, time, callback);

    public static void DoFadeOut(this Transform? target, float time, Action? callback) => DoFade(target, 1f, 0f, time, callback);

    /// <summary>Sets the render layer of the target and, with <paramref name="recursion"/>, of its descendants.</summary>
    public static void ChangeLayer(this Transform? target, int layer, bool recursion)
    {
        if (target == null) return;
        target.SceneObject.Layer = layer;
        if (!recursion) return;
        for (int i = 0; i < target.ChildCount; i++) ChangeLayer(target.GetChild(i), layer, true);
    }

    /// <summary>Counts the text up to <paramref name="num"/> in 19 steps 0.025 s apart; a text already at or above
    /// it just shows <paramref name="num"/> (null, no tween).</summary>
    public static TweenBase? TweenTextNum(this Text? target, int num)
    {
        if (target == null) return null;
        float old;
        if (!float.TryParse(target.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out old)) old = 0f;
        if (old >= num)
        {
            target.Value = num.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        float step = (num - old) / 20f;
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() =>
        {
            old += step;
            target.Value = ((int)old).ToString(CultureInfo.InvariantCulture);
        });
        sequence.AppendInterval(0.025f);
        sequence.AppendCallback(() => target.Value = num.ToString(CultureInfo.InvariantCulture));
        sequence.SetLoops(19);
        return sequence;
    }

    /// <summary>On screens at least twice as tall as wide, moves bars anchored at an edge clear of the rounded
    /// corners and shortens a rectangle that spans the width.</summary>
    public static void AdapterFullScreen(this RectTransform? rect)
    {
        if (rect == null) return;
        if (Screen.Height < 2 * Screen.Width) return;
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (max.Y - min.Y < 0.001f)
        {
            if (max.Y < 0.001f)
            {
                rect.AnchoredPosition = rect.AnchoredPosition + new System.Numerics.Vector2(0, 72);
            }
            else if (max.Y > 0.999f)
            {
                rect.AnchoredPosition = rect.AnchoredPosition - new System.Numerics.Vector2(0, 72);
            }
        }
        if (min.X < 0.001f && max.X > 0.999f && min.X - min.Y < 0.001f && max.X - max.Y < 0.001f)
        {
            rect.SizeDelta = rect.SizeDelta - new System.Numerics.Vector2(0, 144);
        }
    }
}
