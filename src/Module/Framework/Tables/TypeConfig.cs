using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "Type" table.</summary>
public class TypeConfig : ConfigTable<TypeDef>
{
}
