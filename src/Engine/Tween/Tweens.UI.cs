using System.Numerics;
using Engine.UI;

namespace Engine.Tween;

public static partial class Tweens
{
    /// <summary>Tweens an image's fill amount (0 to 1).</summary>
    public static TweenBase FillAmount(Image image, float end, float duration) =>
        To(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    /// <summary>Fades a canvas group's alpha.</summary>
    public static TweenBase Fade(CanvasGroup group, float alpha, float duration) =>
        To(group, () => group.Alpha, v => group.Alpha = v, alpha, duration);

    /// <summary>Fades a graphic (image or text) by its colour's alpha.</summary>
    public static TweenBase Fade(Graphic graphic, float alpha, float duration) =>
        To(graphic, () => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, duration);

    /// <summary>Tweens a graphic's colour.</summary>
    public static TweenBase Color(Graphic graphic, Core.Color end, float duration) =>
        To(graphic, () => graphic.Color, v => graphic.Color = v, end, duration);

    /// <summary>Moves a rectangle by its anchored position.</summary>
    public static TweenBase AnchorPos(RectTransform rect, Vector2 end, float duration) =>
        To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration);

    /// <summary>Moves a rectangle's anchored x.</summary>
    public static TweenBase AnchorPosX(RectTransform rect, float x, float duration) =>
        To(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration);

    /// <summary>Moves a rectangle's anchored y.</summary>
    public static TweenBase AnchorPosY(RectTransform rect, float y, float duration) =>
        To(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration);
}
