/*
 * Loads one store entry from thirteen consecutive cells; Parse mixes integer, string and float
 * reads, so call order and reader type together define the row layout.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "Store" table, its fields in file order.</summary>
public class StoreDef : IConfigDef
{
    public int ID;
    public int Type;
    public int Noraml;
    public int sort;
    public string Name = string.Empty;
    public string Des = string.Empty;
    /// <summary>
    /// A float here, while ItemDef.Price is an integer, so the two tables' prices need different
    /// readers.
    /// </summary>
    public float Price;
    public string Items = string.Empty;
    public int PurchaseTimes;
    public int Duration;
    public string Resource = string.Empty;
    public int ProductType;
    /// <summary>
    /// Text, unlike the integer ItemDef.ProductId, so comparing the two needs a conversion.
    /// </summary>
    public string ProductID = string.Empty;

    /// <summary>
    /// Implemented explicitly: reachable only through IConfigDef, and 0 until Parse has set ID.
    /// </summary>
    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Type = CellReader.Int(bytes, ref byteIndex);
        Noraml = CellReader.Int(bytes, ref byteIndex);
        sort = CellReader.Int(bytes, ref byteIndex);
        Name = CellReader.String(bytes, ref byteIndex);
        Des = CellReader.String(bytes, ref byteIndex);
        Price = CellReader.Float(bytes, ref byteIndex);
        Items = CellReader.String(bytes, ref byteIndex);
        PurchaseTimes = CellReader.Int(bytes, ref byteIndex);
        Duration = CellReader.Int(bytes, ref byteIndex);
        Resource = CellReader.String(bytes, ref byteIndex);
        ProductType = CellReader.Int(bytes, ref byteIndex);
        ProductID = CellReader.String(bytes, ref byteIndex);
    }
}
