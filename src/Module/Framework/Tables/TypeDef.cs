/*
 * Keeps one type's row as an integer ID and seven strings, all filled by a single Parse call.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "Type" table, its fields in file order.</summary>
public class TypeDef : IConfigDef
{
    public int ID;
    public string Model = string.Empty;
    public string Describe = string.Empty;
    public string Icon = string.Empty;
    public string Scale = string.Empty;
    public string CollectDir = string.Empty;
    public string TargetScale = string.Empty;
    public string TargetCollectDir = string.Empty;

    /// <summary>
    /// Follows ID on each access instead of storing a copy, so a later change to ID changes the row
    /// id too.
    /// </summary>
    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Model = CellReader.String(bytes, ref byteIndex);
        Describe = CellReader.String(bytes, ref byteIndex);
        Icon = CellReader.String(bytes, ref byteIndex);
        // Scale and the three cells after it stay as text; nothing is converted here, so malformed
        // values do not show up during Parse.
        Scale = CellReader.String(bytes, ref byteIndex);
        CollectDir = CellReader.String(bytes, ref byteIndex);
        TargetScale = CellReader.String(bytes, ref byteIndex);
        TargetCollectDir = CellReader.String(bytes, ref byteIndex);
    }
}
