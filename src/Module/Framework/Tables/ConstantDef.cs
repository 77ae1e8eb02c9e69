/*
 * Decodes one "Constant" row, whose Name and Value can replace a ConstantHelper tunable's default.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "Constant" table, its fields in file order.</summary>
public class ConstantDef : IConfigDef
{
    public int ID;
    public string Explain = string.Empty;
    /// <summary>
    /// ConstantHelper.Init matches this to a field name case-sensitively; the first matching row
    /// wins.
    /// </summary>
    public string Name = string.Empty;
    public int Value;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Explain = CellReader.String(bytes, ref byteIndex);
        Name = CellReader.String(bytes, ref byteIndex);
        Value = CellReader.Int(bytes, ref byteIndex);
    }
}
