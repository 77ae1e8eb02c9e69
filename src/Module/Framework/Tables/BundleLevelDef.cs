/*
 * Decodes one "BundleLevel" row, two integers and then two condition texts, from the caller's
 * position in a byte buffer.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "BundleLevel" table, its fields in file order.</summary>
public class BundleLevelDef : IConfigDef
{
    public int ID;
    public int Level;
    public string UpCondition = string.Empty;
    public string DownCondition = string.Empty;

    int IConfigDef.RowId => ID;

    /// <summary>
    /// The conditions are kept as raw text; UpCondition must be read before DownCondition or the
    /// two trade values.
    /// </summary>
    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Level = CellReader.Int(bytes, ref byteIndex);
        UpCondition = CellReader.String(bytes, ref byteIndex);
        DownCondition = CellReader.String(bytes, ref byteIndex);
    }
}
