using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "Store" table.</summary>
public class StoreConfig : ConfigTable<StoreDef>
{
}
