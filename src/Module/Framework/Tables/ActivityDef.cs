/*
 * Decodes one "Activity" row from a byte buffer into public fields. Parse takes the cells one
 * after another through the caller's cursor, and the ID it reads is what RowId then reports.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A row of the "Activity" table, its fields in file order.</summary>
public class ActivityDef : IConfigDef
{
    public int ID;
    public bool Discard;
    public string Name = string.Empty;
    public bool UseAcPushMgr;
    public int PushPriority;
    public int HomeIconLocation;
    public int HomeIconOrder;
    public int UnlockLevel;
    public bool PermanentlyOpen;
    public string OpenValue = string.Empty;
    public string ContinuousValue = string.Empty;
    public string IconTexture = string.Empty;

    /// <summary>
    /// Reachable only through an IConfigDef reference, and 0 until Parse has filled ID.
    /// </summary>
    int IConfigDef.RowId => ID;

    /// <summary>
    /// No field name is checked here, so the order and type of the reads are the row layout;
    /// dropping or swapping one can misplace the values after it.
    /// </summary>
    public void Parse(byte[] bytes, ref int byteIndex)
    {
        ID = CellReader.Int(bytes, ref byteIndex);
        Discard = CellReader.Bool(bytes, ref byteIndex);
        Name = CellReader.String(bytes, ref byteIndex);
        UseAcPushMgr = CellReader.Bool(bytes, ref byteIndex);
        PushPriority = CellReader.Int(bytes, ref byteIndex);
        HomeIconLocation = CellReader.Int(bytes, ref byteIndex);
        HomeIconOrder = CellReader.Int(bytes, ref byteIndex);
        UnlockLevel = CellReader.Int(bytes, ref byteIndex);
        PermanentlyOpen = CellReader.Bool(bytes, ref byteIndex);
        OpenValue = CellReader.String(bytes, ref byteIndex);
        ContinuousValue = CellReader.String(bytes, ref byteIndex);
        IconTexture = CellReader.String(bytes, ref byteIndex);
    }
}
