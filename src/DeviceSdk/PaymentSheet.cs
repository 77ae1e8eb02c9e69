/*
 * Draws the payment panel for the transaction held in the store's Asking and hands the pressed
 * button back through AnswerSheet. The store sets Asking before it calls Show, and AnswerSheet
 * clears it, so Asking alone decides whether OnDebugGui draws anything. Registration only makes
 * the drawing callback possible and is kept between purchases.
 */
using Engine.Core;
using Engine.DebugGui;
using Engine.UI;

namespace DeviceSdk;

/// <summary>The store's payment sheet in the window: the product of the purchase being paid and three answers.</summary>
internal sealed class PaymentSheet : IDebugGuiClient
{
    private static readonly Color Confirm = new(0.235f, 0.765f, 0.353f, 1f);
    private static readonly Color Cancel = new(0.604f, 0.639f, 0.71f, 1f);
    private static readonly Color Fail = new(0.941f, 0.329f, 0.31f, 1f);

    private readonly SimulatedStore _store;
    private readonly GuiStyle _panel = new()
    {
        FontSize = 26,
        Alignment = TextAnchor.UpperCenter,
        WordWrap = true,
        // Light, like the device's own sheets, so it stands apart from the game's screens.
        TextColor = new Color(0.12f, 0.12f, 0.16f, 1f),
        Background = new Color(0.96f, 0.96f, 0.97f, 1f),
        Padding = 18,
    };
    private readonly GuiStyle _confirm = Answer(Confirm);
    private readonly GuiStyle _cancel = Answer(Cancel);
    private readonly GuiStyle _fail = Answer(Fail);
    private bool _registered;

    public PaymentSheet(SimulatedStore store) => _store = store;

    public void Show()
    {
        // One sheet serves later purchases too, so a repeated Show must not register the same
        // client twice.
        if (_registered) return;
        DebugGui.Register(this);
        _registered = true;
    }

    public void OnDebugGui()
    {
        var asking = _store.Asking;
        if (asking is null) return;
        var engine = GameEngine.Require();
        float w = engine.Backend.ScreenWidth, h = engine.Backend.ScreenHeight;
        float x = w * 0.08f, y = h * 0.3f, pw = w * 0.84f, ph = h * 0.4f;
        DebugGui.Box(new Rect(x, y, pw, ph), "Simulated store\n\n" + asking.ProductId + "\n" + asking.TransactionId, _panel);
        // Three buttons and four gaps fill the panel's width: a panel 840 wide has gaps of 33.6
        // and buttons of 235.2. The height never drops below 44.
        float bh = Math.Max(44f, ph * 0.16f), gap = pw * 0.04f, bw = (pw - gap * 4) / 3f, by = y + ph - bh - gap;
        // The else chain lets one pass give at most one answer. The store treats any text other
        // than "confirm" or "cancel" as a failure.
        if (DebugGui.Button(new Rect(x + gap, by, bw, bh), "Pay", _confirm)) _store.AnswerSheet("confirm");
        else if (DebugGui.Button(new Rect(x + gap * 2 + bw, by, bw, bh), "Cancel", _cancel)) _store.AnswerSheet("cancel");
        else if (DebugGui.Button(new Rect(x + gap * 3 + bw * 2, by, bw, bh), "Fail", _fail)) _store.AnswerSheet("fail");
    }

    private static GuiStyle Answer(Color colour) => new()
    {
        FontSize = 24,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = Color.White,
        Background = colour,
        HoverBackground = new Color(colour.R * 0.9f, colour.G * 0.9f, colour.B * 0.9f, 1f),
        ActiveBackground = new Color(colour.R * 0.8f, colour.G * 0.8f, colour.B * 0.8f, 1f),
    };
}
