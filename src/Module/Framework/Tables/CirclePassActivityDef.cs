/*
 * Decodes one "CirclePassActivity" row from a byte buffer, keeping icons and rewards as unparsed
 * text. RowId reports ID, not Key or Type.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "CirclePassActivity" table, its fields in file order.</summary>
public class CirclePassActivityDef : IConfigDef
{
    public int ID;
    public int Type;
    public int Key;
    public string FreeChestIcon = string.Empty;
    public string PaidChestIcon = string.Empty;
    public string FreeReward = string.Empty;
    public string PaidReward = string.Empty;
    public string FlyIcon = string.Empty;

    int IConfigDef.RowId => ID;

    /// <summary>
    /// Free and paid cells alternate, icons first and then rewards. All five texts are strings, so
    /// a swapped pair would still compile and silently exchange their contents.
    /// </summary>
    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Type = CellReader.Int(bytes, ref byteIndex);
        Key = CellReader.Int(bytes, ref byteIndex);
        FreeChestIcon = CellReader.String(bytes, ref byteIndex);
        PaidChestIcon = CellReader.String(bytes, ref byteIndex);
        FreeReward = CellReader.String(bytes, ref byteIndex);
        PaidReward = CellReader.String(bytes, ref byteIndex);
        FlyIcon = CellReader.String(bytes, ref byteIndex);
    }
}
