/*
 * Drives the immediate-mode debug GUI frame by frame and checks what it drew and how its controls
 * answered. The constructor registers one client whose Draw delegate each test sets; running a
 * frame reaches it through OnDebugGui, and the resulting commands are read from Gui.LastCommands.
 * Pointer input enters as a one-line input script for the coming frame. Controls are refused
 * outside a GUI pass, so the tests issue them from inside Draw.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.DebugGui;
using Engine.Input;
using Gui = Engine.DebugGui.DebugGui;

namespace Engine.Tests.DebugGui;

public sealed class DebugGuiTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Client _client = new();

    public DebugGuiTests() => Gui.Register(_client);

    public void Dispose() => _t.Dispose();

    private sealed class Client : IDebugGuiClient
    {
        public Action? Draw;
        /// <summary>
        /// The client is registered before a test has set Draw, so a missing delegate simply draws
        /// nothing.
        /// </summary>
        public void OnDebugGui() => Draw?.Invoke();
    }

    /// <summary>Plays a pointer event at top-left pixel coordinates (as the GUI uses) and runs one frame.</summary>
    private void Pointer(string kind, float x = 0, float y = 0)
    {
        // A release carries no coordinates in the script. The invariant culture keeps the decimal
        // point whatever the locale of the machine.
        string args = kind == "up" ? "" : string.Create(CultureInfo.InvariantCulture, $" {x} {y}");
        // FrameCount is the number of the frame about to run, so the single frame below plays the
        // event. Each call replaces the previous script.
        _t.Engine.Script = InputScript.Parse($"{_t.Engine.Time.FrameCount} {kind}{args}");
        _t.Frames(1);
    }

    [Fact]
    public void AButton_IsPressedWhenReleasedOnIt_AfterGoingDownOnIt()
    {
        var presses = new List<long>();
        _client.Draw = () => { if (Gui.Button(new Rect(5, 150, 150, 60), "FPS")) presses.Add(_t.Engine.Time.FrameCount); };
        Pointer("down", 20, 170);
        Assert.Empty(presses);
        Pointer("up");
        Assert.Single(presses);

        // Going down on it and leaving before release is no press; nor is a release that started elsewhere.
        Pointer("down", 20, 170);
        Pointer("move", 300, 400);
        Pointer("up");
        Pointer("down", 300, 400);
        Pointer("move", 20, 170);
        Pointer("up");
        Assert.Single(presses);
    }

    [Fact]
    public void LayoutLabels_StackInTheirArea_AndTheFontSizeSetsTheirHeight()
    {
        var big = new GuiStyle { FontSize = 20 };
        var small = new GuiStyle { FontSize = 10 };
        _client.Draw = () =>
        {
            Gui.BeginArea(new Rect(0, 150, 400, 500));
            Gui.Label("first", big);
            Gui.Label("second", small);
            Gui.Label("third", big);
            Gui.EndArea();
        };
        _t.Frames(1);
        var texts = Gui.LastCommands.Where(c => c.Text is not null).ToList();
        Assert.Equal(new[] { "first", "second", "third" }, texts.Select(c => c.Text));
        Assert.True(texts[0].Rect.Y >= 150);
        // A label may start less than one pixel above the end of the one before it.
        Assert.True(texts[1].Rect.Y > texts[0].Rect.YMax - 1);
        Assert.True(texts[2].Rect.Y > texts[1].Rect.YMax - 1);
        Assert.True(texts[0].Rect.Height > texts[1].Rect.Height);
        Assert.Equal(new[] { 20, 10, 20 }, texts.Select(c => c.FontSize));
    }

    [Fact]
    public void TheDrawColour_TintsTheControlsThatFollow()
    {
        _client.Draw = () =>
        {
            Gui.Label(new Rect(0, 0, 100, 20), "plain");
            Gui.Color = Color.Red;
            Gui.Label(new Rect(0, 20, 100, 20), "red");
        };
        // The client never sets the colour back, so after two frames the white first label also
        // shows that each pass starts with a fresh colour.
        _t.Frames(2);
        var texts = Gui.LastCommands.Where(c => c.Text is not null).ToList();
        Assert.Equal(Color.White, texts[0].Color);
        Assert.Equal(Color.Red, texts[1].Color);
    }

    [Fact]
    public void AScrollView_KeepsItsPosition_ClampsIt_AndClipsItsContent()
    {
        var position = new Vector2(0, 500);
        _client.Draw = () =>
        {
            Gui.BeginArea(new Rect(0, 100, 300, 200));
            // The caller owns the scroll position: the captured variable is passed in and
            // overwritten with the answer on each pass, which is how it survives from frame to
            // frame.
            position = Gui.BeginScrollView(position);
            for (int i = 0; i < 60; i++) Gui.Label($"entry {i}");
            Gui.EndScrollView();
            Gui.EndArea();
        };
        _t.Frames(2);
        float contentHeight = 0;
        var entries = Gui.LastCommands.Where(c => c.Text is not null).ToList();
        contentHeight = entries[^1].Rect.YMax - entries[0].Rect.Y;
        Assert.Equal(500, position.Y); // the content is taller than 500 + 200 pixels
        Assert.All(entries, e => Assert.Equal(new Rect(0, 100, 300, 200), e.Clip));
        float before = position.Y;

        // Dragging up by 40 pixels scrolls the list on by 40.
        Pointer("down", 150, 250);
        Pointer("move", 150, 210);
        Pointer("up");
        // The drag runs from y 250 to 210, so 500 becomes 540. The last argument compares the
        // values rounded to whole pixels.
        Assert.Equal(before + 40, position.Y, 0);

        // Both overshoots are written straight into the caller's variable, and the next pass must
        // hand back a position inside the content: -50 comes back as 0.
        position = new Vector2(0, 100000);
        _t.Frames(1);
        Assert.True(position.Y < contentHeight, "clamped to the end of the content");
        position = new Vector2(0, -50);
        _t.Frames(1);
        Assert.Equal(0, position.Y);
    }

    [Fact]
    public void ControlsOutsideAPass_AreRefused_AndAFailingClientDoesNotStopOthers()
    {
        Assert.Throws<InvalidOperationException>(() => Gui.Button(new Rect(0, 0, 1, 1), "x"));
        var other = new Client();
        bool drawn = false;
        other.Draw = () => { Gui.Label(new Rect(0, 0, 10, 10), "ok"); drawn = true; };
        // This client was registered before the other. If its exception ended the pass, drawn
        // could stay false; if it escaped from Frames, the test would fail there.
        _client.Draw = () => throw new InvalidOperationException("broken tool");
        Gui.Register(other);
        _t.Frames(1);
        Assert.True(drawn);
        Gui.Unregister(other);
    }
}
