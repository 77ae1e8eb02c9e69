using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "LevelBundle" table.</summary>
public class LevelBundleConfig : ConfigTable<LevelBundleDef>
{
}
