/*
 * Holds one level's settings, which Parse reads as two integers followed by four strings, keeping
 * each string whole.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "Level" table, its fields in file order.</summary>
public class LevelDef : IConfigDef
{
    public int ID;
    public int Time;
    public string Describe = string.Empty;
    public string Collect = string.Empty;
    public string InterfereTypes = string.Empty;
    public string SpecialItem = string.Empty;

    int IConfigDef.RowId => ID;

    /// <summary>
    /// The index is shared with the caller by reference, so the reads must keep the order in which
    /// the cells were written.
    /// </summary>
    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Time = CellReader.Int(bytes, ref byteIndex);
        Describe = CellReader.String(bytes, ref byteIndex);
        Collect = CellReader.String(bytes, ref byteIndex);
        InterfereTypes = CellReader.String(bytes, ref byteIndex);
        SpecialItem = CellReader.String(bytes, ref byteIndex);
    }
}
