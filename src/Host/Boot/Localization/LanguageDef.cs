namespace GameInit.Framework;

/// <summary>One language-table row: a text id and its text.</summary>
public class LanguageDef
{
    public int ID;
    public string Lang = "";

    /// <summary>Reads one row at <paramref name="position"/>.</summary>
    public void Parse(byte[] bytes, ref int position)
    {
        ID = ByteUtil.ReadSignedInt(bytes, ref position);
        int length = ByteUtil.ReadUnsignedShort(bytes, ref position);
        Lang = ByteUtil.ReadUTFByte(bytes, length, ref position);
    }
}
