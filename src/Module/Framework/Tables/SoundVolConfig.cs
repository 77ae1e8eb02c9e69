using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The "SoundVol" table.</summary>
public class SoundVolConfig : ConfigTable<SoundVolDef>
{
}
