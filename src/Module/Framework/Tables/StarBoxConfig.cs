using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "StarBox" table.</summary>
public class StarBoxConfig : ConfigTable<StarBoxDef>
{
}
