using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "Activity" table.</summary>
public class ActivityConfig : ConfigTable<ActivityDef>
{
}
