/*
 * Reads one weekly challenge row: two integers, then two strings.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "WeeklyChallenge" table, its fields in file order.</summary>
public class WeeklyChallengeDef : IConfigDef
{
    public int ID;
    public int Type;
    public string Describe = string.Empty;
    public string Cover = string.Empty;

    int IConfigDef.RowId => ID;

    /// <summary>
    /// Overwrites all four fields, so parsing again into the same object keeps nothing from the
    /// earlier row.
    /// </summary>
    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Type = CellReader.Int(bytes, ref byteIndex);
        Describe = CellReader.String(bytes, ref byteIndex);
        Cover = CellReader.String(bytes, ref byteIndex);
    }
}
