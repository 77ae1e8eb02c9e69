using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "Level" table.</summary>
public class LevelConfig : ConfigTable<LevelDef>
{
}
