using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "BundleLevel" table.</summary>
public class BundleLevelConfig : ConfigTable<BundleLevelDef>
{
}
