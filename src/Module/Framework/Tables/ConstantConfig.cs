using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "Constant" table.</summary>
public class ConstantConfig : ConfigTable<ConstantDef>
{
}
