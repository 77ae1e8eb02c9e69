using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "LevelBundle" table, its fields in file order.</summary>
public class LevelBundleDef : IConfigDef
{
    public int ID;
    public int PassLv;
    public string Rewards = string.Empty;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        PassLv = CellReader.Int(bytes, ref byteIndex);
        Rewards = CellReader.String(bytes, ref byteIndex);
    }
}
