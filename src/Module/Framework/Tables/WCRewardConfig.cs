using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "WCReward" table.</summary>
public class WCRewardConfig : ConfigTable<WCRewardDef>
{
}
