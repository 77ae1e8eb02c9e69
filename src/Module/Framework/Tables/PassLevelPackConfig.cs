using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "PassLevelPack" table.</summary>
public class PassLevelPackConfig : ConfigTable<PassLevelPackDef>
{
}
