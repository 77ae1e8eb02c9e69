using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "LevelBox" table.</summary>
public class LevelBoxConfig : ConfigTable<LevelBoxDef>
{
}
