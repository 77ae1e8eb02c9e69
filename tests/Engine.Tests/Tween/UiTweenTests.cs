/*
 * Checks that the tween shortcuts for UI components write to fill amount, alpha, colour and
 * anchored position, and that a tween ends without an error when its target is destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tween;
using Engine.UI;

namespace Engine.Tests.Tween;

public sealed class UiTweenTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void UiShortcuts_ReachTheirEndValues_AndStopWithTheirTarget()
    {
        var so = new SceneObject("ui", typeof(RectTransform));
        var image = so.AddComponent<Image>();
        var group = so.AddComponent<CanvasGroup>();
        var rect = (RectTransform)so.Transform;
        image.FillAmount = 0;
        Tweens.FillAmount(image, 1, 1f).SetEase(Ease.Linear);
        Tweens.Fade(group, 0.25f, 1f);
        Tweens.Fade(image, 0.5f, 1f);
        Tweens.AnchorPosY(rect, 40, 1f);
        // The engine's first frame has no length; running it first makes the next 0.5 s count in
        // full, which puts the linear fill near 0.5.
        _t.Frames(1);
        _t.Advance(0.5);
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        _t.Advance(0.6);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(new Vector2(0, 40), rect.AnchoredPosition);

        // The earlier tweens have finished, so this is the one still running on the image when its
        // object is destroyed.
        Tweens.FillAmount(image, 0, 1f);
        EngineObject.DestroyImmediate(so);
        _t.Advance(0.2); // a destroyed target stops quietly
        Assert.False(Tweens.IsTweening(image));
    }
}
