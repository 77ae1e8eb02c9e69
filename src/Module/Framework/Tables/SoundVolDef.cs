/*
 * Carries one sound's settings, filled by Parse from five consecutive cells: an integer, a string,
 * two floats and a string.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "SoundVol" table, its fields in file order.</summary>
public class SoundVolDef : IConfigDef
{
    public int ID;
    public string SoundName = string.Empty;
    public float Volume;
    public float DelayTime;
    public string Des = string.Empty;

    int IConfigDef.RowId => ID;

    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        SoundName = CellReader.String(bytes, ref byteIndex);
        // Both floats are stored as read, with no clamping or default applied here.
        Volume = CellReader.Float(bytes, ref byteIndex);
        DelayTime = CellReader.Float(bytes, ref byteIndex);
        Des = CellReader.String(bytes, ref byteIndex);
    }
}
