using Engine.Core;
using Engine.DebugGui;
using Engine.UI;

namespace DeviceSdk;

/// <summary>Shows the last advert in the window for a moment: a panel with its kind, placement and close status.
/// The advert has already been answered; the panel only lets a person see that one was asked for.</summary>
internal sealed class AdvertOverlay : IDebugGuiClient
{
    private readonly GuiStyle _panel = new()
    {
        FontSize = 28,
        Alignment = TextAnchor.MiddleCenter,
        WordWrap = true,
        TextColor = Color.White,
        Background = new Color(0.05f, 0.05f, 0.1f, 0.85f),
    };

    private string _text = "";
    private double _until;
    private bool _registered;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of real time.</summary>
    public void Show(string text, double seconds)
    {
        var engine = GameEngine.Current;
        if (engine is null || seconds <= 0) return;
        _text = text;
        _until = engine.RealtimeSinceStartup + seconds;
        if (_registered) return;
        DebugGui.Register(this);
        _registered = true;
    }

    public void OnDebugGui()
    {
        var engine = GameEngine.Require();
        if (engine.RealtimeSinceStartup > _until) return;
        float w = engine.Backend.ScreenWidth, h = engine.Backend.ScreenHeight;
        DebugGui.Box(new Rect(w * 0.1f, h * 0.35f, w * 0.8f, h * 0.3f), _text, _panel);
    }
}
