using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace GameHotfix.Game;

/// <summary>The reward of a weekly-challenge step ("item|count") and its badge: "x" and the count for counted
/// items, the bare count for coins, minutes and "x2" for the double reward, minutes for unlimited items.</summary>
public static class ChallengeReward
{
    /// <summary>The item id and count of a step's <c>Rewards</c> text (0 for a missing or unreadable piece).</summary>
    public static void Parse(string? rewards, out int id, out int count)
    {
        var parts = rewards != null ? rewards.Split('|') : new string[0];
        id = parts.Length > 0 ? ParseInt(parts[0]) : 0;
        count = parts.Length > 1 ? ParseInt(parts[1]) : 0;
    }

    /// <summary>Shows the one badge below <paramref name="countRoot"/> ("UICountText01" to "04") that fits the
    /// reward and writes its figure.</summary>
    public static void ShowBadge(SceneObject? countRoot, string? rewards)
    {
        if (countRoot == null) return;
        int id;
        int n;
        Parse(rewards, out id, out n);
        int kind = UIHomeWindow.RewardBadgeKind(id);
        for (int i = 1; i <= 4; i++)
        {
            var badge = countRoot.Transform.Find("UICountText0" + i);
            if (badge != null) badge.SceneObject.SetActive(i == kind);
        }
        var shown = countRoot.Transform.Find("UICountText0" + kind);
        if (shown == null) return;
        if (kind == 1) SetText(FirstText(shown), "x" + n);
        else if (kind == 2) SetText(FirstText(shown), n.ToString(CultureInfo.InvariantCulture));
        else if (kind == 3)
        {
            SetText(ChildText(shown, "UITimeText"), n + "m");
            SetText(ChildText(shown, "UICountText"), "x2");
        }
        else SetText(ChildText(shown, "UITimeText"), n + "m");
    }

    private static Text? FirstText(Transform badge)
    {
        for (int i = 0; i < badge.ChildCount; i++)
        {
            var text = badge.GetChild(i).SceneObject.GetComponent<Text>();
            if (text != null) return text;
        }
        return badge.SceneObject.GetComponent<Text>();
    }

    private static Text? ChildText(Transform badge, string path)
    {
        var t = badge.Find(path);
        return t != null ? t.SceneObject.GetComponent<Text>() : null;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static int ParseInt(string text)
    {
        int value;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) ? value : 0;
    }
}
