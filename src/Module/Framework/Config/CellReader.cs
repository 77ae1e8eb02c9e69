using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>Reads one field of a table row by its type and moves the read position past it.</summary>
public static class CellReader
{
    public static int Int(byte[] bytes, ref int byteIndex) => ByteUtil.ReadSignedInt(bytes, ref byteIndex);

    public static float Float(byte[] bytes, ref int byteIndex) => ByteUtil.ReadFloat(bytes, ref byteIndex);

    public static bool Bool(byte[] bytes, ref int byteIndex) => ByteUtil.ReadBoolean(bytes, ref byteIndex);

    /// <summary>A 16-bit byte count, then that many bytes of UTF-8 (trailing zero bytes dropped).</summary>
    public static string String(byte[] bytes, ref int byteIndex)
    {
        int length = ByteUtil.ReadUnsignedShort(bytes, ref byteIndex);
        return ByteUtil.ReadUTFByte(bytes, length, ref byteIndex);
    }
}
