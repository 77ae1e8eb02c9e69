namespace GameHotfix.Game;

/// <summary>The weekly challenge: which row, its week's start in local seconds, and the reward step reached.</summary>
public class WeekChallengeData : SerializeData
{
    public int challengeIndex = 1;
    public bool unLockChallenge;
    public bool completeChallenge;
    public long challengeTime;
    public int challengeRewardIndex = 1;
    public int challengeProgress;
    public int challengeCount;
}
