using Engine.Core;
using Engine.UI;

namespace Gameplay.Tests.Support;

/// <summary>
/// Plays the first fourteen levels as a new player does, the tutorial from its start: levels before the booster
/// picker's level start at once, later ones through the picker, and the bot follows every guide that opens. It
/// records the guide seen at each level, and can hand each open guide to a screenshot.
/// </summary>
public sealed class TutorialRun(PlayBed bed)
{
    public const int PickerLevel = 10;
    public const string Picker = "Game.GameLogic.Hotfix.UIPropStartDialogView";

    /// <summary>The guide texts seen, by level.</summary>
    public SortedDictionary<int, List<string>> Seen { get; } = new();

    /// <summary>Called while a guide is open, with its level and its text (before the bot follows it).</summary>
    public Action<int, string>? Shot { get; set; }

    public int Levels { get; private set; }

    public bool AllWon { get; private set; } = true;

    /// <summary>Every play that was not won: its level and the state it ended in.</summary>
    public List<string> Lost { get; } = new();

    public void Run(int last = 14)
    {
        GuideWindow.Reset(bed);
        for (int level = 1; level <= last; level++)
        {
            bool won = false;
            for (int attempt = 0; attempt < 3 && !won; attempt++) won = PlayLevel(level);
            AllWon &= won;
            Levels++;
        }
    }

    private void See(int level, string text)
    {
        if (!Seen.TryGetValue(level, out var list)) Seen[level] = list = new List<string>();
        if (!list.Contains(text))
        {
            list.Add(text);
            Shot?.Invoke(level, text);
        }
    }

    private bool PlayLevel(int level)
    {
        // A player closes the dialog an earlier level left (a victory, a failure) before playing on.
        bed.CloseDialogs();
        bed.SetCurrentLevel(level);
        var bot = new PlayerBot(bed) { OnGuide = text => See(level, text) };
        if (level >= PickerLevel)
        {
            bed.Module!.Call("GameHotfix.Game.PendingScreens", "ShowBoosterPicker", null);
            if (!bed.RunUntil(() => PlayButton() is not null, 300)) throw new InvalidOperationException("the booster picker did not open at level " + level);
            // The picker's guide comes 0.3 s after its entries, with its continue button a moment later; the run
            // waits for each step to show, not for a time, so that it holds on the real clock of a window too.
            var due = GuideWindow.Progress(bed).Name;
            if ((level == 10 && due == "Light") || (level == 14 && due == "Clock"))
            {
                if (!bed.RunUntil(() => GuideWindow.Of(bed) is { Open: true, ButtonShown: true }, 600))
                {
                    throw new InvalidOperationException("the booster picker's guide did not open at level " + level);
                }
                bot.FollowGuide();
                if (!bed.RunUntil(() => GuideWindow.Of(bed) is not { Open: true }, 600))
                {
                    throw new InvalidOperationException("the booster picker's guide did not close at level " + level);
                }
            }
            // A tap that comes while the dialog does not take input yet is lost: Play is tapped until the picker closes.
            for (int tap = 0; tap < 5 && PlayButton() is { } play; tap++)
            {
                bot.Tap(RectTransformUtility.ScreenRect(play).Center);
                bed.RunUntil(() => PlayButton() is null, 120);
            }
        }
        else
        {
            bed.Command("EVENT_NAME_GAMEPLAY_START");
        }
        if (!bed.RunUntil(() => bed.Scene is not null && bed.Level == level && bed.GameState == 0 && bed.GameTimer >= 1, 60 * 5))
        {
            throw new InvalidOperationException("level " + level + " did not start");
        }
        bed.Frames(30);
        var guide = GuideWindow.Of(bed);
        if (guide is { Open: true } && !guide.MaskShown) See(level, guide.Text);
        int state = bot.Play();
        bed.Frames(10);
        // The victory dialog comes up after the win's animation.
        if (state == 1) bed.Wait(4);
        if (state != 1)
        {
            Lost.Add($"level {level}: state {state}, timer {bed.GameTimer}, taps {bot.Taps}, followed {bot.GuidesFollowed.Count}, back {bed.BagCount(10004)}, bar [{string.Join(",", bot.Bar().Select(b => b.Kind))}], goals [{string.Join(",", bot.Goals())}], guide {GuideWindow.Progress(bed)}, lifted {Lifted()}");
            if (state == 2) bed.Command("EVENT_NAME_GAMEPLAY_QUIT");
        }
        return state == 1;
    }

    private string Lifted()
    {
        var l = GuideWindow.Of(bed)?.Lighting;
        if (l is null) return "none";
        var names = new List<string>();
        for (int i = 0; i < l.ChildCount; i++)
        {
            var c = l.GetChild(i);
            var b = c.SceneObject.GetComponent<Button>();
            names.Add(c.SceneObject.Name + (b is null ? "" : " interactable " + b.Interactable + " enabled " + b.Enabled) + " at " + RectTransformUtility.ScreenRect((RectTransform)c));
        }
        return string.Join("; ", names);
    }

    /// <summary>The shown picker's play button, or null while none is shown.</summary>
    private RectTransform? PlayButton()
    {
        var shown = bed.Module!.Call("GameHotfix.Framework.AlertDialogView", "get_ShownDialog", null);
        if (shown is null) return null;
        if (bed.Module.Call("GameHotfix.Framework.UIBaseView", "get_DisplayObject", shown) is not SceneObject so || !so.ActiveInHierarchy) return null;
        return so.Transform.Find("Root/Content/UIPlayBtn") as RectTransform;
    }
}
