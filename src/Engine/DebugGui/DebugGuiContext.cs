/*
 * Runs an immediate-mode GUI once per frame in the late-frame phase. Run samples the pointer,
 * pushes a layout covering the screen, publishes itself as Current and calls the registered
 * clients, whose control calls come back here through the static DebugGui. Controls only append
 * GuiCommands, which DebugGuiRenderPass later replays in order. Numeric ids, handed out in call
 * order, link a control to its previous frame, so presses and scroll heights carry over only while
 * clients make the same sequence of calls. Begin and End calls must nest, because layouts form a
 * stack.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.DebugGui;

/// <summary>The debug GUI of one engine: its clients, the pass that calls them each frame, the pointer state of
/// the controls and the commands the pass recorded.</summary>
internal sealed class DebugGuiContext : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<IDebugGuiClient> _clients = new();
    private readonly List<GuiCommand> _commands = new();
    private readonly Stack<Layout> _layouts = new();
    /// <summary>
    /// Content height by scroll view id, written by EndScrollView and read by BeginScrollView in
    /// the next pass, so Run must not clear it.
    /// </summary>
    private readonly Dictionary<int, float> _contentHeights = new();
    private int _nextId;
    /// <summary>
    /// Id of the control that claimed the current press, or -1 for none.
    /// </summary>
    private int _activeId = -1;
    private Vector2 _pointer;
    private bool _down, _pressed, _released;
    private Vector2 _delta;
    private float _wheel;

    private sealed class Layout
    {
        public Rect Area;
        public float Cursor;
        public Rect Clip;
        /// <summary>
        /// Stays -1 for plain areas, which is how EndScrollView tells them from scroll views.
        /// </summary>
        public int ScrollId = -1;
        public Vector2 ScrollPosition;
    }

    private DebugGuiContext(GameEngine engine)
    {
        _engine = engine;
        engine.AddSystem(this);
        engine.AddRenderPass(new DebugGuiRenderPass(this));
    }

    /// <summary>
    /// Kept per thread, so a control called from a thread other than the one inside Run finds no
    /// context.
    /// </summary>
    [ThreadStatic] private static DebugGuiContext? t_current;

    /// <summary>The context whose pass is running, or null.</summary>
    public static DebugGuiContext? Current => t_current;

    public static DebugGuiContext For(GameEngine engine) => engine.GetService(static e => new DebugGuiContext(e));

    public GuiSkin Skin { get; } = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Hands out the live list, whose contents last until the next Run clears it.
    /// </summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    public EnginePhase Phase => EnginePhase.LateFrame;

    public int Order => 2000;

    public void Register(IDebugGuiClient client)
    {
        if (!_clients.Contains(client)) _clients.Add(client);
    }

    public void Unregister(IDebugGuiClient client) => _clients.Remove(client);

    public void Run(GameEngine engine)
    {
        _commands.Clear();
        // The commands are cleared before this exit so that the last client's drawing disappears
        // once it unregisters.
        if (_clients.Count == 0) return;
        var input = engine.InputState;
        int h = engine.Backend.ScreenHeight;
        // Input y runs up from the bottom while GUI y runs down: on a screen 600 pixels high, 590
        // becomes 10.
        var p = new Vector2(input.PointerPosition.X, h - input.PointerPosition.Y);
        _delta = p - _pointer;
        _pointer = p;
        _down = input.PointerHeld;
        _pressed = input.PointerPressed;
        _released = input.PointerReleased;
        _wheel = input.ScrollDelta;
        _nextId = 0;
        Color = Color.White;
        _layouts.Clear();
        var screen = new Rect(0, 0, engine.Backend.ScreenWidth, h);
        _layouts.Push(new Layout { Area = screen, Clip = screen });
        var previous = t_current;
        t_current = this;
        try
        {
            // Iterates over a copy, so a client may register or unregister during its callback;
            // the change counts from the next pass.
            foreach (var client in _clients.ToArray())
            {
                try { client.OnDebugGui(); }
                catch (Exception e) { EngineLog.Exception(e, $"debug GUI of {client.GetType().Name}"); }
            }
        }
        finally { t_current = previous; }
        // The claim is dropped only after the clients ran, since Button needs it in the release
        // frame to report the click.
        if (_released || !_down) _activeId = -1;
    }

    private Rect ClipNow => _layouts.Count > 0 ? _layouts.Peek().Clip : new Rect(0, 0, 1e6f, 1e6f);

    /// <summary>
    /// A press over the button claims it, and the click counts only if the release also lands on
    /// it. The hit test includes the clip, so a part scrolled out of view can't be pressed. A later
    /// button overwrites an earlier claim, so pressing a button inside a scroll view doesn't drag
    /// the view.
    /// </summary>
    public bool Button(Rect rect, string text, GuiStyle style)
    {
        int id = _nextId++;
        var clip = ClipNow;
        bool over = rect.Contains(_pointer) && clip.Contains(_pointer);
        if (_pressed && over) _activeId = id;
        bool held = _activeId == id && _down;
        var bg = held ? style.ActiveBackground : over ? style.HoverBackground : style.Background;
        Fill(rect, bg);
        DrawText(rect, text, style);
        return _released && _activeId == id && over;
    }

    public void Label(Rect rect, string text, GuiStyle style)
    {
        // Uses up an id although labels take no input, so adding or removing a label shifts the
        // ids of later controls.
        _nextId++;
        Fill(rect, style.Background);
        DrawText(rect, text, style);
    }

    private void Fill(Rect rect, Color c)
    {
        if (c.A <= 0) return;
        // Null text marks a plain rectangle for the render pass. Tint and clip are stored now, so
        // changing them later affects only later commands.
        _commands.Add(new GuiCommand(rect, c * Color, null, 0, TextAnchor.UpperLeft, false, ClipNow));
    }

    private void DrawText(Rect rect, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var inner = new Rect(rect.X + style.Padding, rect.Y + style.Padding, MathF.Max(0, rect.Width - 2 * style.Padding), MathF.Max(0, rect.Height - 2 * style.Padding));
        _commands.Add(new GuiCommand(inner, style.TextColor * Color, text, style.FontSize, style.Alignment, style.WordWrap, ClipNow));
    }

    /// <summary>Text size in pixels at a style's font size, wrapped at <paramref name="width"/> when the style wraps.</summary>
    public static Vector2 Measure(string text, GuiStyle style, float width)
    {
        var settings = new TextLayout.Settings(Font.Default, style.FontSize / TextLayout.EmToPixelHeight, Color.White, style.Alignment,
            style.WordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, false, 1f);
        var (w, h, _) = TextLayout.Layout(text, new Rect(0, 0, MathF.Max(0, width - 2 * style.Padding), 0), settings, null);
        // Empty text still gets one font height: size 14 with padding 4 gives 22 pixels.
        return new Vector2(w + 2 * style.Padding, MathF.Max(h, style.FontSize) + 2 * style.Padding);
    }

    public Rect NextRect(GuiStyle style, string text)
    {
        var l = _layouts.Peek();
        float height = Measure(text, style, l.Area.Width).Y;
        var r = new Rect(l.Area.X, l.Area.Y + l.Cursor, l.Area.Width, height);
        l.Cursor += height + 2;
        return r;
    }

    public void Space(float pixels) => _layouts.Peek().Cursor += pixels;

    public void BeginArea(Rect rect)
    {
        // The rectangle is in screen pixels, not relative to the enclosing area, but the clip can
        // only shrink.
        var clip = UiFrame.Intersect(ClipNow, rect);
        _layouts.Push(new Layout { Area = rect, Clip = clip });
    }

    public void EndArea()
    {
        if (_layouts.Count <= 1) throw new InvalidOperationException("EndArea without BeginArea.");
        _layouts.Pop();
    }

    public Vector2 BeginScrollView(Vector2 position)
    {
        int id = _nextId++;
        var outer = _layouts.Peek();
        var view = new Rect(outer.Area.X, outer.Area.Y + outer.Cursor, outer.Area.Width, MathF.Max(0, outer.Area.Height - outer.Cursor));
        // Marks the outer area as full, so a layout control after the view lands at the area's
        // bottom edge.
        outer.Cursor = outer.Area.Height;
        bool over = view.Contains(_pointer) && ClipNow.Contains(_pointer);
        // A drag moves the list from the frame after the press on, by the pointer's movement.
        bool dragging = _activeId == id && _down;
        if (_pressed && over) _activeId = id;
        if (dragging) position.Y -= _delta.Y;
        if (over && _wheel != 0) position.Y -= _wheel * 40f;
        // The content's height is known from the previous frame; until then the position is only kept non-negative.
        float limit = _contentHeights.TryGetValue(id, out var content) ? MathF.Max(0, content - view.Height) : float.MaxValue;
        position.Y = Math.Clamp(position.Y, 0, limit);
        position.X = 0;
        // Scrolling shifts the whole content area up, while the clip stays on the view and cuts
        // off what lies outside.
        var area = new Rect(view.X, view.Y - position.Y, view.Width, 1e6f);
        _layouts.Push(new Layout { Area = area, Clip = UiFrame.Intersect(ClipNow, view), ScrollId = id, ScrollPosition = position });
        return position;
    }

    public void EndScrollView()
    {
        var l = _layouts.Count > 1 ? _layouts.Pop() : throw new InvalidOperationException("EndScrollView without BeginScrollView.");
        if (l.ScrollId < 0) throw new InvalidOperationException("EndScrollView closes an area; call EndArea.");
        _contentHeights[l.ScrollId] = l.Cursor;
    }
}
