/*
 * Plays a parsed input script through the engine and checks that pointer and key events appear in
 * InputState on their frames, and that faulty scripts are refused with the source name and line.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ScriptedEvents_ReachThePointerAndKeys_InTheirFrames()
    {
        _t.Engine.Script = InputScript.Parse("""
            # frame  event
            2 down 100 200
            3 move 110 210
            4 up
            0.51s key Space
            6 click 10 20
            """);
        // The entries come in the order of play, not of the script: the key given in seconds lands
        // on frame 31, after the click. The click takes two frames, pressed on 6 and released on
        // 7.
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            _t.Frames(1);
            var s = _t.Engine.InputState;
            // FrameCount has already moved past the frame just run, hence the subtraction.
            if (s.PointerPressed) seen.Add($"{_t.Engine.Time.FrameCount - 1}:pressed@{s.PointerPosition}");
            if (s.PointerReleased) seen.Add($"{_t.Engine.Time.FrameCount - 1}:released");
            if (s.IsKeyPressed(KeyCode.Space)) seen.Add($"{_t.Engine.Time.FrameCount - 1}:space");
            if (_t.Engine.Time.FrameCount - 1 == 3) Assert.True(s.PointerHeld && s.PointerPosition == new Vector2(110, 960 - 210));
        }
        // Screen y comes from the top in the script and from the bottom in the engine (960 px high).
        Assert.Equal(new[] { "2:pressed@<100, 760>", "4:released", "6:pressed@<10, 940>", "7:released", "31:space" }, seen);
        Assert.True(_t.Engine.Script.Finished);
    }

    [Theory]
    [InlineData("x down 1 2", "s:1: bad frame number 'x'")]
    [InlineData("3 wiggle", "s:1: unknown event 'wiggle'")]
    [InlineData("\n3 down 1", "s:2: 'down' needs 2 argument(s)")]
    [InlineData("3 key Hyper", "s:1: unknown key 'Hyper'")]
    public void BadScripts_NameTheLine(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s"));
        Assert.Equal(message, e.Message);
    }
}
