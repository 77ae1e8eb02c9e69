using System.Buffers.Binary;
using System.Text;

namespace GameInit.Framework;

/// <summary>Reads the fields of the binary config tables from a byte array and a moving read position, and offers
/// a few bit helpers on 32-bit values.</summary>
/// <remarks>Multi-byte values are little-endian (the byte at the read position is the least significant). A read
/// that would pass the end of the array throws an out-of-range error before the position moves, so the position
/// still points at the field that could not be read.</remarks>
public static class ByteUtil
{
    public const int BYTE_LEN = 1;
    public const int SHORT_LEN = 2;
    public const int USHORT_LEN = 2;
    public const int INT_LEN = 4;
    public const int UINT_LEN = 4;
    public const int FLOAT_LEN = 4;
    public const int LONG_LEN = 8;
    public const int DOUBLE_LEN = 8;

    public static sbyte ReadSignedByte(byte[] bytes, ref int position) => (sbyte)Take(bytes, BYTE_LEN, ref position)[0];

    public static byte ReadUnsignedByte(byte[] bytes, ref int position) => Take(bytes, BYTE_LEN, ref position)[0];

    /// <summary>0 is false, any other byte true.</summary>
    public static bool ReadBoolean(byte[] bytes, ref int position) => Take(bytes, BYTE_LEN, ref position)[0] != 0;

    public static short ReadSignedShort(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadInt16LittleEndian(Take(bytes, SHORT_LEN, ref position));

    public static ushort ReadUnsignedShort(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadUInt16LittleEndian(Take(bytes, USHORT_LEN, ref position));

    public static int ReadSignedInt(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, INT_LEN, ref position));

    public static uint ReadUnsignedInt(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadUInt32LittleEndian(Take(bytes, UINT_LEN, ref position));

    public static float ReadFloat(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadSingleLittleEndian(Take(bytes, FLOAT_LEN, ref position));

    public static long ReadLong(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadInt64LittleEndian(Take(bytes, LONG_LEN, ref position));

    public static ulong ReadUlong(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadUInt64LittleEndian(Take(bytes, LONG_LEN, ref position));

    public static double ReadDouble(byte[] bytes, ref int position) =>
        BinaryPrimitives.ReadDoubleLittleEndian(Take(bytes, DOUBLE_LEN, ref position));

    /// <summary>The next <paramref name="length"/> bytes as UTF-8 text without their trailing zero bytes (zero
    /// bytes inside the text are kept; a malformed sequence becomes U+FFFD). The position moves by the full
    /// length.</summary>
    public static string ReadUTFByte(byte[] bytes, int length, ref int position)
    {
        ReadOnlySpan<byte> text = Take(bytes, length, ref position);
        int end = text.Length;
        while (end > 0 && text[end - 1] == 0) end--;
        return Encoding.UTF8.GetString(text[..end]);
    }

    /// <summary>Whether bit <paramref name="index"/> (modulo 32; bit 0 is the least significant) is 1.</summary>
    public static bool GetBit(uint value, int index) => ((value >> (index & 31)) & 1u) != 0;

    /// <summary><paramref name="value"/> with bit <paramref name="index"/> (modulo 32) set to 1 or 0.</summary>
    public static uint SetBit(uint value, int index, bool boolean)
    {
        uint mask = 1u << (index & 31);
        return boolean ? value | mask : value & ~mask;
    }

    /// <summary>The lowest <paramref name="length"/> bits of <paramref name="value"/>, least significant first;
    /// elements beyond bit 31 are false.</summary>
    public static bool[] ToBitArray(uint value, int length)
    {
        var bits = new bool[length];
        for (int i = 0; i < length && i < 32; i++) bits[i] = GetBit(value, i);
        return bits;
    }

    /// <summary>The <paramref name="width"/> bytes at the read position; throws before moving when they do not
    /// all lie inside the array.</summary>
    private static ReadOnlySpan<byte> Take(byte[] bytes, int width, ref int position)
    {
        ReadOnlySpan<byte> span = bytes.AsSpan(position, width);
        position += width;
        return span;
    }
}
