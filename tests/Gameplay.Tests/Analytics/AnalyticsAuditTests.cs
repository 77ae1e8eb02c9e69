using DeviceSdk;
using Engine.Storage;
using Gameplay.Tests.EndLevel;
using Module.Tests.Services.Catalogue;

namespace Gameplay.Tests.Analytics;

/// <summary>The analytics audit file of a new player's first levels, checked against the catalogue's table.</summary>
public sealed class AnalyticsAuditTests : IDisposable
{
    private const int Levels = 8;
    private readonly EndLevelBed _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void TheBotPlaysLevelsOneToEight_AndTheAuditFileMatchesTheCatalogue()
    {
        // A new device: the audit file begins with this run.
        string audit = Path.Combine(FileRoots.WritableRoot, AnalyticsLog.FileName);
        _run.Boot();
        // The home window's play starts the first level; each victory dialog's continue starts the next.
        _run.StartLevel();
        for (int level = 1; level <= Levels; level++)
        {
            Assert.Equal(level, _run.Bed.Level);
            int state = _run.Bot.Play();
            Assert.True(state == 1, $"level {level} ended in state {state} after {_run.Bot.Taps} taps\n" + _run.Tail());
            _run.WaitForDialog("UICompleteDialogView");
            if (level == Levels) break;
            _run.Tap("Root/Content/uiContinueBtn");
            int next = level + 1;
            bool started = _run.Until(() => _run.Bed.Scene is not null && _run.Bed.Level == next && _run.Bed.GameState == 0 && _run.Bed.GameTimer >= 1, 15);
            Assert.True(started, $"level {next} did not start after the continue of level {level}; dialog '{_run.DialogType}'\n" + _run.Tail());
        }

        var lines = AnalyticsAudit.Read(audit);
        var departures = AnalyticsAudit.Check(lines);
        Assert.True(departures.Count == 0, string.Join("\n", departures));
        var expected = new List<string>();
        for (int level = 1; level <= Levels; level++)
        {
            expected.Add($"level_start New {level}");
            expected.Add($"level_victory {level}");
        }
        Assert.Equal(expected, AnalyticsAudit.LevelEvents(lines));
        // The only advert of the run: the first continue at the interstitial level (6) shows one at once; the 90 s
        // cool-down then drops the requests of the continues at 7 and 8.
        var adverts = AnalyticsAudit.Events(lines).Where(e => e.Name.StartsWith("ads_", StringComparison.Ordinal)).Select(e => e.ToString());
        Assert.Equal(
        [
            "ads_interstitial_click {\"placement\":\"ad_victory_next\",\"ready\":true,\"level_id\":6}",
            "ads_interstitial_finish {\"placement\":\"ad_victory_next\",\"ready\":true,\"level_id\":6}",
        ], adverts);
    }
}
