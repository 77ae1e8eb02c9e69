using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "PassLevelPack" table, its fields in file order.</summary>
public class PassLevelPackDef : IConfigDef
{
    public int ID;
    public int UnlockLv;
    public string ShopID = string.Empty;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        UnlockLv = CellReader.Int(bytes, ref byteIndex);
        ShopID = CellReader.String(bytes, ref byteIndex);
    }
}
