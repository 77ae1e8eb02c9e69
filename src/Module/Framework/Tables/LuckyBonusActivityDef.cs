/*
 * Decodes one lucky bonus row into plain fields, working through the bytes with the index that the
 * caller passes by reference.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "LuckyBonusActivity" table, its fields in file order.</summary>
public class LuckyBonusActivityDef : IConfigDef
{
    public int ID;
    public bool NeedGame;
    public bool IsPay;
    public int ShopID;
    public string Rewards = string.Empty;
    public string ChestIcon = string.Empty;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        // This cell and the next are booleans between integers; the reader must match the cell
        // type, or later cells may be misread.
        NeedGame = CellReader.Bool(bytes, ref byteIndex);
        IsPay = CellReader.Bool(bytes, ref byteIndex);
        ShopID = CellReader.Int(bytes, ref byteIndex);
        Rewards = CellReader.String(bytes, ref byteIndex);
        ChestIcon = CellReader.String(bytes, ref byteIndex);
    }
}
