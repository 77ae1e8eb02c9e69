using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "Item" table.</summary>
public class ItemConfig : ConfigTable<ItemDef>
{
}
