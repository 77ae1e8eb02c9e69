/*
 * Drives the on-screen log console inside a test engine. The tool receives messages from both
 * Logger and EngineLog, folds repeats into counted entries and draws a frame-rate text. The
 * constructor adds the component and runs one frame so that it has started before a test looks at
 * it.
 */
using Engine.Core;
using Engine.DebugGui;
using GameInit.Framework;

namespace Host.Tests.Boot;

public sealed class GameLogToolTests : IDisposable
{
    private readonly Engine.Tests.TestEngine _t = new();
    private readonly GameLogTool _tool;

    public GameLogToolTests()
    {
        // Switched off beforehand, so that finding it on later proves the tool did it.
        Logger.EnableLog = false;
        _tool = new SceneObject("console").AddComponent<GameLogTool>();
        _t.Frames(1);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Starting_SwitchesLoggingOn_RepeatsCount_ErrorsKeepTheirStack()
    {
        Assert.True(Logger.EnableLog);
        for (int i = 0; i < 5; i++) Logger.Log("Game Loading... Enter");
        var entry = Assert.Single(_tool.Entries, e => e.m_logText == "Log:Game Loading... Enter");
        // The count holds repeats after the first message, so five equal messages give 4.
        Assert.Equal(4, entry.m_logCount);
        // Errors are keyed with their stack trace: the same text from two places gives two entries.
        ErrorFromA();
        ErrorFromB();
        Assert.Equal(2, _tool.Entries.Count(e => e.m_logType == LogKind.Error && e.m_logText.StartsWith("Error:boom\n")));
    }

    /// <summary>
    /// Two separate methods, so that the same text is logged with two different stack traces.
    /// </summary>
    private static void ErrorFromA() => Logger.LogError("boom");

    private static void ErrorFromB() => Logger.LogError("boom");

    [Fact]
    public void MoreThanTheLimit_EmptiesTheMapBeforeTheNextMessage()
    {
        int already = _tool.Entries.Count;
        // Fills up from whatever start-up logged to one entry above MaxEntries. The limit is
        // checked when a message arrives, so the surplus entry stays until the next one.
        for (int i = already; i <= GameLogTool.MaxEntries; i++) EngineLog.Log("distinct " + i);
        Assert.Equal(GameLogTool.MaxEntries + 1, _tool.Entries.Count);
        EngineLog.Log("distinct 5");
        var only = Assert.Single(_tool.Entries);
        Assert.Equal(("Log:distinct 5", 0), (only.m_logText, only.m_logCount));
    }

    [Fact]
    public void FrameRate_ShowsAfterTheFirstHalfSecond_AlsoAtTimeScaleZero()
    {
        Assert.Equal("", _tool.FpsText);
        // A scaled clock would stand still here, so the rate has to be measured in unscaled time.
        _t.Engine.Time.TimeScale = 0;
        _t.Advance(0.55);
        Assert.Equal("FPS:60.00", _tool.FpsText);
        Assert.Contains(DebugGui.LastCommands, c => c.Text == "FPS:60.00");
    }
}
