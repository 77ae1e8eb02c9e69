using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "CirclePassActivity" table.</summary>
public class CirclePassActivityConfig : ConfigTable<CirclePassActivityDef>
{
}
