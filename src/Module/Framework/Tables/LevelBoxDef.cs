namespace GameHotfix.Game;

/// <summary>A row of the "LevelBox" table.</summary>
public class LevelBoxDef : ConsumeRewardsDef
{
}
