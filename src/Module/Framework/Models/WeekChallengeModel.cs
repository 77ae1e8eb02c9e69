using System.Globalization;
using GameHotfix.Framework;
using Engine.Core;

namespace GameHotfix.Game;

/// <summary>
/// The weekly challenge: unlocked once the level is reached, a week of reward steps paid as the
/// challenge goods are collected, and the roll-over to the next week.
/// </summary>
public class WeekChallengeModel : DataModelBase<WeekChallengeModel>
{
    private static WeekChallengeData Data => LocalDataManager.WeekChallengeData;

    public int ChallengeIndex
    {
        get => Data.challengeIndex;
        set
        {
            Data.challengeIndex = value;
            if (value > WeeklyChallengeConfig.GetDefDic().Count)
            {
                Data.challengeIndex = 1;
            }
            Data.Save();
        }
    }

    public bool UnLockChallenge
    {
        get => Data.unLockChallenge;
        set
        {
            Data.unLockChallenge = value;
            Data.Save();
        }
    }

    public bool CompleteChallenge
    {
        get => Data.completeChallenge;
        set
        {
            Data.completeChallenge = value;
            Data.Save();
        }
    }

    public long ChallengeTime
    {
        get => Data.challengeTime;
        set
        {
            Data.challengeTime = value;
            Data.Save();
        }
    }

    public int ChallengeRewardIndex
    {
        get => Data.challengeRewardIndex;
        set
        {
            Data.challengeRewardIndex = value;
            Data.Save();
        }
    }

    /// <summary>A rise is reported as goods gained, a fall as goods spent.</summary>
    public int ChallengeProgress
    {
        get => Data.challengeProgress;
        set
        {
            int old = Data.challengeProgress;
            if (value > old)
            {
                TrackLogic.TrackGetItem("ChallengeGoods", value - old, "pass_level");
            }
            else if (value < old)
            {
                TrackLogic.TrackUseItem("ChallengeGoods", old - value, "weekly_challenge");
            }
            Data.challengeProgress = value;
            Data.Save();
        }
    }

    public int ChallengeCount
    {
        get => Data.challengeCount;
        set
        {
            Data.challengeCount = value;
            TrackLogic.TrackWeekChallengeCount(value);
            Data.Save();
        }
    }

    /// <summary>Unlocks the challenge once the current level reaches the opening level, and shows its dialog.</summary>
    public void JudgeUnlockChallenge()
    {
        if (UserModel.Instance.GetCurLevel() < ConstantHelper.WeeklyChallengeOpen || UnLockChallenge)
        {
            return;
        }
        ChallengeRewardIndex = 1;
        ChallengeTime = GetCurrTime();
        ChallengeProgress = 0;
        UnLockChallenge = true;
        ChallengeCount = ChallengeCount + 1;
        PendingScreens.ShowChallengeDialog();
    }

    /// <summary>Pays the current reward step once its goods are collected; one step per call.</summary>
    public void JudgeChallengeProgress()
    {
        if (!UnLockChallenge || CompleteChallenge)
        {
            return;
        }
        var step = WCRewardConfig.Get(ChallengeRewardIndex);
        if (step is null)
        {
            DesignDataFaults.Report("WeekChallengeModel.JudgeChallengeProgress() => no WCReward row " + ChallengeRewardIndex);
            return;
        }
        if (ChallengeProgress < step.Consume)
        {
            return;
        }
        EngineLog.Log("发放奖励");
        GetReward(step.Rewards.Split('|'));
        ChallengeRewardIndex = ChallengeRewardIndex + 1;
        ChallengeProgress = 0;
        int steps = WCRewardConfig.GetDefDic().Count;
        if (ChallengeRewardIndex > steps)
        {
            ChallengeRewardIndex = steps;
            ChallengeProgress = 70;
            CompleteChallenge = true;
        }
    }

    /// <summary>Grants one step's reward (item and count, minutes for the unlimited items) and opens the reward window.</summary>
    public void GetReward(string[] reward)
    {
        if (reward.Length < 2
            || !int.TryParse(reward[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
            || !int.TryParse(reward[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            DesignDataFaults.Report("WeekChallengeModel.GetReward() => reward is not id|count: " + string.Join("|", reward));
            return;
        }
        var item = (Constant.ItemID)id;
        if (id is >= (int)Constant.ItemID.Infinitelightning and <= (int)Constant.ItemID.DoubleWeekly)
        {
            BagModel.Instance.AddInfiniteProp(item, n, "weekly_challenge");
        }
        else
        {
            BagModel.Instance.Add(item, n, "weekly_challenge");
        }
        PendingScreens.OpenRewardWindow(new Dictionary<Constant.ItemID, int> { [item] = n }, false);
    }

    /// <summary>
    /// Starts the next week once the current one is over: the next challenge row after a complete
    /// week, the same row again after an incomplete one. True when a new week started.
    /// </summary>
    public bool JudgeUpdateChallenge()
    {
        if (!UnLockChallenge || GetTimeRemainingInt() > 0)
        {
            return false;
        }
        if (CompleteChallenge)
        {
            ChallengeCount = ChallengeCount + 1;
            ChallengeIndex = ChallengeIndex + 1;
        }
        CompleteChallenge = false;
        ChallengeRewardIndex = 1;
        ChallengeTime = GetCurrTime();
        ChallengeProgress = 0;
        Global.DispatchEvent("ChallengeDialog", null);
        Global.DispatchEvent("Home_UpDateChallenge", null);
        return true;
    }

    public long GetCurrTime() => GameClock.LocalSeconds;

    public long GetTimeRemainingInt() => ChallengeTime + ConstantHelper.WeeklyChallengeItemTime * 86400L - GetCurrTime();

    /// <summary>"2d 3h " style text of the time left; seconds only while less than a day is left.</summary>
    public string GetTimeRemainingStr()
    {
        long t = GetTimeRemainingInt();
        long days = t / 86400;
        long rest = t % 86400;
        long hours = rest / 3600;
        long minutes = rest % 3600 / 60;
        long seconds = rest % 60;
        var text = string.Empty;
        if (t >= 86400) text += days + "d ";
        if (hours > 0) text += hours + "h ";
        if (minutes > 0) text += minutes + "m ";
        if (seconds > 0 && days == 0) text += seconds + "s";
        return text;
    }

    /// <summary>The unlimited time left of a bag item as "1h 2m 3s"; empty when none runs.</summary>
    public string GetEndTimeStr(Constant.ItemID id)
    {
        long end = BagModel.Instance.GetInfinitePropTime(id);
        if (end == 0)
        {
            return string.Empty;
        }
        long t = end - GetCurrTime();
        long hours = t / 3600;
        long minutes = t % 3600 / 60;
        long seconds = t % 60;
        var text = string.Empty;
        if (t >= 3600) text += hours + "h ";
        if (minutes > 0) text += minutes + "m ";
        if (seconds > 0) text += seconds + "s";
        return text;
    }

    /// <summary>The item kind of the current challenge's goods; -1 while locked or without its row.</summary>
    public int GetItemId()
    {
        if (!UnLockChallenge)
        {
            return -1;
        }
        var row = WeeklyChallengeConfig.Get(ChallengeIndex);
        if (row is null)
        {
            DesignDataFaults.Report("WeekChallengeModel.GetItemId() => no WeeklyChallenge row " + ChallengeIndex);
            return -1;
        }
        return row.Type;
    }
}
