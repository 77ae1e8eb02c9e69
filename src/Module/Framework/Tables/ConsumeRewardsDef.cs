using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The row shape of the box tables and the weekly reward steps: what must be collected and the one reward it pays.</summary>
public abstract class ConsumeRewardsDef : IConfigDef
{
    public int ID;

    /// <summary>Tokens, stars or challenge goods needed.</summary>
    public int Consume;

    /// <summary>One item and its count joined by "|".</summary>
    public string Rewards = string.Empty;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Consume = CellReader.Int(bytes, ref byteIndex);
        Rewards = CellReader.String(bytes, ref byteIndex);
    }
}
