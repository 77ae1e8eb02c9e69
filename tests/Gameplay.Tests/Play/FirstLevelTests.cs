/*
 * Plays the first level from its start command to its end through the bot, on a bed made for this
 * test, and reports state, taps, time and recent log lines when it isn't won.
 */
using Gameplay.Tests.Support;

namespace Gameplay.Tests.Play;

public sealed class FirstLevelTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly PlayBed _bed = new();

    public void Dispose()
    {
        _bed.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TheBotWinsTheFirstLevel()
    {
        _bed.WaitForStart();
        _bed.Command("EVENT_NAME_GAMEPLAY_START");
        var bot = new PlayerBot(_bed);
        int state = bot.Play();
        Assert.True(state == 1, $"state {state} after {bot.Taps} taps, {_bed.Elapsed:0.0} s\n" + string.Join("\n", _log.Texts.TakeLast(60)));
    }
}
