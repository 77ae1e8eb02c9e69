/*
 * Plays levels 1 to 14 through TutorialRun and then checks the guides seen, the wins and the final
 * guide progress. While the run goes on, its Shot callback calls Covered for each newly seen guide
 * text, because the text box has to be measured while the guide is open. What Covered finds is
 * collected and asserted after the run, so one failure lists all the covered targets.
 */
using System.Collections;
using Engine.UI;
using Gameplay.Tests.Logs;
using Gameplay.Tests.Support;
using Host.Tests.Support;

namespace Gameplay.Tests.Tutorial;

/// <summary>The tutorial as a new player meets it, played by the bot from level 1 to 14.</summary>
[Collection(GameCollection.Name)]
public sealed class TutorialTests
{
    private readonly PlayBed _bed;
    private readonly LogCapture _log;

    public TutorialTests(GameFixture game)
    {
        _bed = game.Bed;
        _log = game.Log;
    }

    [Fact]
    public void TheSevenGuidesRunAtTheirLevels_AndTheBotFollowingThemWinsEveryLevel()
    {
        var covered = new List<string>();
        var run = new TutorialRun(_bed) { Shot = (level, _) => covered.AddRange(Covered(level)) };
        run.Run();
        Assert.True(covered.Count == 0, string.Join("\n", covered));
        Assert.True(run.AllWon, string.Join("\n", run.Lost));
        // Levels missing here must show no guide: the keys are compared in order with the sorted
        // levels of the run, so a guide at level 2 would fail too.
        var expected = new Dictionary<int, string>
        {
            [1] = "Collect the items that appear on <color=#FFE800>Goal Cards</color>!",
            [3] = "The <color=#FFE800>Magnet</color> collects up to 3 goal items.",
            [5] = "<color=#FFE800>Removes</color> the last item from the bar.",
            [7] = "Tap the <color=#FFE800>Fan</color> to shuffle and find hidden items.",
            [9] = "<color=#FFE800>Snowflake</color> will stop the timer for a short while",
            [10] = "Start the game with a <color=#FFE800>Lightning Storm</color> to get rid of junk items.",
            [14] = "Use the <color=#FFE800>Clock</color> to get extra time.",
        };
        Assert.Equal(expected.Keys, run.Seen.Keys);
        // Exactly one text per level, so a second, different guide at the same level fails.
        foreach (var (level, text) in expected) Assert.Equal(new[] { text }, run.Seen[level]);
        // Seven guides, steps 0 to 6, leave the progress at 7 with no name.
        Assert.Equal(("", 7), GuideWindow.Progress(_bed));
        Assert.Equal(7, Engine.Storage.Preferences.GetInt("LOCAL_DATA_GUIDE", 0));
        var window = GuideWindow.Of(_bed)!;
        Assert.False(window.Open);
    }

    /// <summary>What an open guide's text box hides that the guide speaks of: the goal cards (their counts) in the
    /// first level, the collection bar in the prop levels.</summary>
    private List<string> Covered(int level)
    {
        var module = _bed.Module!;
        var found = new List<string>();
        var guide = GuideWindow.Of(_bed)!;
        // A missing text box is reported as a finding; an empty list would pass as nothing
        // covered.
        if (module.Call(GuideWindow.Type, "get_TextBox", guide.Window) is not RectTransform box) return ["level " + level + ": no text box"];
        var boxRect = RectTransformUtility.ScreenRect(box);
        var under = new List<(string Name, RectTransform Rect)>();
        if (level == 1)
        {
            foreach (DictionaryEntry card in (IDictionary)module.Field(_bed.Window, "_cards")!)
            {
                if (module.Call("GameHotfix.Framework.UIBaseView", "get_RectTransform", card.Value) is RectTransform r) under.Add(("goal card " + card.Key, r));
            }
        }
        else if (level < TutorialRun.PickerLevel && module.Field(_bed.Window, "_uiSpriteCollect") is RectTransform bar)
        {
            // From the picker's level on, nothing is added and the result stays empty.
            under.Add(("bar", bar));
        }
        foreach (var (name, rect) in under)
        {
            // Both rectangles are taken in screen space, so they can be compared whatever their
            // parents are.
            var r = RectTransformUtility.ScreenRect(rect);
            if (r.Overlaps(boxRect)) found.Add($"level {level}: the text box {boxRect} covers the {name} at {r}");
        }
        return found;
    }
}
