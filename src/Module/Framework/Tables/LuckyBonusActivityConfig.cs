using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "LuckyBonusActivity" table.</summary>
public class LuckyBonusActivityConfig : ConfigTable<LuckyBonusActivityDef>
{
}
