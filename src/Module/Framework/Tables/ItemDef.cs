/*
 * Turns one run of bytes into an item record: Parse fills the fields cell by cell through the
 * caller's index, and RowId then hands out the parsed ID.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "Item" table, its fields in file order.</summary>
public class ItemDef : IConfigDef
{
    public int ID;
    public string Name = string.Empty;
    public int Price;
    public int Num;
    /// <summary>
    /// Hides object.GetType, hence the new modifier: item.GetType without parentheses is this
    /// number, not the runtime type.
    /// </summary>
    public new int GetType;
    public int FreeCount;
    public string ProductIds = string.Empty;
    public int ProductId;
    public string Icon = string.Empty;
    public string resource = string.Empty;
    public string PurchaseDesc = string.Empty;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Name = CellReader.String(bytes, ref byteIndex);
        Price = CellReader.Int(bytes, ref byteIndex);
        Num = CellReader.Int(bytes, ref byteIndex);
        GetType = CellReader.Int(bytes, ref byteIndex);
        FreeCount = CellReader.Int(bytes, ref byteIndex);
        // A text cell followed by the integer cell ProductId; swapping the two reads would decode
        // each with the wrong reader.
        ProductIds = CellReader.String(bytes, ref byteIndex);
        ProductId = CellReader.Int(bytes, ref byteIndex);
        Icon = CellReader.String(bytes, ref byteIndex);
        resource = CellReader.String(bytes, ref byteIndex);
        PurchaseDesc = CellReader.String(bytes, ref byteIndex);
    }
}
