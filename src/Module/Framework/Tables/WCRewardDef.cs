namespace GameHotfix.Game;

/// <summary>A row of the "WCReward" table.</summary>
public class WCRewardDef : ConsumeRewardsDef
{
}
