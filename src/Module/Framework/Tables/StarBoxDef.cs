namespace GameHotfix.Game;

/// <summary>A row of the "StarBox" table.</summary>
public class StarBoxDef : ConsumeRewardsDef
{
}
