using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "WeeklyChallenge" table.</summary>
public class WeeklyChallengeConfig : ConfigTable<WeeklyChallengeDef>
{
}
