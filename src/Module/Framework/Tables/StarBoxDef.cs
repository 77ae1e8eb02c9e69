using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "StarBox" table, its fields in file order.</summary>
public class StarBoxDef : IConfigDef
{
    public int ID;
    public int Consume;
    public string Rewards = string.Empty;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Consume = CellReader.Int(bytes, ref byteIndex);
        Rewards = CellReader.String(bytes, ref byteIndex);
    }
}
