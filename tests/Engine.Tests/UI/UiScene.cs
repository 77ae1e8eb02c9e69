using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless engine with a screen of the reference size and one overlay canvas (scale 1, origin of
/// screen pixels at the bottom left), plus helpers that build rectangles and play the pointer.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 768, int height = 1366)
    {
        T = new TestEngine();
        T.Backend.ScreenWidth = width;
        T.Backend.ScreenHeight = height;
        var so = new SceneObject("Canvas", typeof(RectTransform));
        Canvas = so.AddComponent<Canvas>();
        Scaler = so.AddComponent<CanvasScaler>();
        Root = (RectTransform)so.Transform;
        Canvas.ForceUpdateCanvases();
    }

    public TestEngine T { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public RectTransform Root { get; }

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas when null) with fixed anchors at the parent's
    /// bottom left, placed by its bottom-left corner.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent ?? Root, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A box with an image that takes ray casts.</summary>
    public Image ImageBox(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Box(name, x, y, w, h, parent).SceneObject.AddComponent<Image>();

    /// <summary>Plays one scripted pointer event (screen pixels from the bottom left) and runs one frame.</summary>
    public void Pointer(string kind, float x = 0, float y = 0)
    {
        long frame = T.Engine.Time.FrameCount;
        string args = kind is "up" ? "" : string.Create(CultureInfo.InvariantCulture, $" {x} {T.Backend.ScreenHeight - y}");
        T.Engine.Script = InputScript.Parse($"{frame} {kind}{args}");
        T.Frames(1);
    }

    /// <summary>Down, then up the next frame, at one point.</summary>
    public void Tap(float x, float y)
    {
        Pointer("down", x, y);
        Pointer("up");
    }

    public void Dispose() => T.Dispose();
}
