/*
 * Pins down how ByteUtil reads little-endian values and text from a byte array and how it handles
 * single bits of a uint. The readers share one contract, which the tests check through a ref
 * position: a successful read moves it by the bytes consumed, a failed one leaves it alone. Theory
 * rows name a reader by a string, which s_readers turns into the call. The bit tests are separate
 * and need only a value and an index or length.
 */
using GameInit.Framework;

namespace Host.Tests.Boot.Utils;

public sealed class ByteUtilTests
{
    /// <summary>
    /// Func cannot take a ref parameter, hence an own delegate type. The object result boxes each
    /// value so that one signature fits all readers.
    /// </summary>
    private delegate object Reader(byte[] bytes, ref int position);

    private static readonly Dictionary<string, Reader> s_readers = new()
    {
        ["sbyte"] = (byte[] b, ref int p) => ByteUtil.ReadSignedByte(b, ref p),
        ["byte"] = (byte[] b, ref int p) => ByteUtil.ReadUnsignedByte(b, ref p),
        ["bool"] = (byte[] b, ref int p) => ByteUtil.ReadBoolean(b, ref p),
        ["short"] = (byte[] b, ref int p) => ByteUtil.ReadSignedShort(b, ref p),
        ["ushort"] = (byte[] b, ref int p) => ByteUtil.ReadUnsignedShort(b, ref p),
        ["int"] = (byte[] b, ref int p) => ByteUtil.ReadSignedInt(b, ref p),
        ["uint"] = (byte[] b, ref int p) => ByteUtil.ReadUnsignedInt(b, ref p),
        ["float"] = (byte[] b, ref int p) => ByteUtil.ReadFloat(b, ref p),
        ["long"] = (byte[] b, ref int p) => ByteUtil.ReadLong(b, ref p),
        ["ulong"] = (byte[] b, ref int p) => ByteUtil.ReadUlong(b, ref p),
        ["double"] = (byte[] b, ref int p) => ByteUtil.ReadDouble(b, ref p),
    };

    /// <summary>
    /// Spaces are only there for reading and have to go, as Convert.FromHexString does not accept
    /// them.
    /// </summary>
    private static byte[] Hex(string hex) => hex.Length == 0 ? Array.Empty<byte>() : Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// The casts matter: values are compared boxed, and a boxed int does not equal a boxed short.
    /// For example FE FF is 0xFFFE, which is 65534 as a ushort and 65534 - 65536 = -2 as a short.
    /// The bool row with 02 shows that true is not tied to the value 1.
    /// </summary>
    public static TheoryData<string, string, object> Values => new()
    {
        { "int", "01 00 00 00", 1 },
        { "int", "FF FF FF FF", -1 },
        { "int", "78 56 34 12", 0x12345678 },
        { "uint", "FF FF FF FF", 4294967295u },
        { "bool", "02", true },
        { "bool", "00", false },
        { "sbyte", "FF", (sbyte)-1 },
        { "byte", "FF", (byte)255 },
        { "short", "FE FF", (short)-2 },
        { "ushort", "FE FF", (ushort)65534 },
        { "float", "00 00 80 3F", 1.0f },
        { "float", "00 00 C0 BF", -1.5f },
        { "long", "FF FF FF FF FF FF FF 7F", long.MaxValue },
        { "long", "00 00 00 00 00 00 00 80", long.MinValue },
        { "ulong", "01 02 03 04 05 06 07 08", 0x0807060504030201ul },
        { "double", "00 00 00 00 00 00 F0 3F", 1.0 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Reads_LittleEndianValues_AndAdvanceByTheirWidth(string kind, string hex, object expected)
    {
        // One leading byte shows the read starts at the position and not at the front of the array.
        byte[] bytes = Hex("EE " + hex);
        int position = 1;

        object value = s_readers[kind](bytes, ref position);

        Assert.Equal(expected, value);
        // The array holds the leading byte and the value only, so its length is 1 + width, for
        // instance 5 after an int.
        Assert.Equal(bytes.Length, position);
    }

    /// <summary>
    /// Each row is one byte short of the width, such as 3 of 4 for int; for sbyte nothing follows
    /// the leading byte.
    /// </summary>
    [Theory]
    [InlineData("sbyte", "")]
    [InlineData("int", "01 02 03")]
    [InlineData("ushort", "01")]
    [InlineData("double", "00 00 00 00 00 00 F0")]
    public void ReadPastTheEnd_Throws_AndLeavesThePosition(string kind, string hex)
    {
        byte[] bytes = Hex("EE " + hex);
        int position = 1;

        // The lambda captures the local variable itself, so a position moved before the exception
        // would show in the next check.
        Assert.ThrowsAny<Exception>(() => s_readers[kind](bytes, ref position));
        Assert.Equal(1, position);
    }

    /// <summary>
    /// Only zeros at the end are dropped: 61 00 62 00 00 keeps its inner zero and still moves the
    /// position by 5. The byte FF cannot occur in UTF-8 and becomes U+FFFD instead of raising an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("61 62 00 00 00", 5, "ab")]
    [InlineData("61 00 62 00 00", 5, "a\0b")]
    [InlineData("00 00 00", 3, "")]
    [InlineData("61 62 63", 0, "")]
    [InlineData("E4 BD A0 E5 A5 BD", 6, "\u4f60\u597d")]
    [InlineData("61 FF 62", 3, "a\uFFFDb")]
    public void ReadUTFByte_DropsTrailingZeroBytes_AndMovesByTheFullLength(string hex, int length, string expected)
    {
        byte[] bytes = Hex(hex);
        int position = 0;

        Assert.Equal(expected, ByteUtil.ReadUTFByte(bytes, length, ref position));
        Assert.Equal(length, position);
    }

    [Fact]
    public void ReadUTFByte_PastTheEnd_ThrowsAndLeavesThePosition()
    {
        byte[] bytes = Hex("61 62 63");
        int position = 1;

        // Three bytes from position 1 would need index 3, and the last one is 2.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => ByteUtil.ReadUTFByte(bytes, 3, ref position));
        Assert.Equal(1, position);
    }

    /// <summary>
    /// Follows one position through three reads: 03 00 gives the count 3 (position 2), three bytes
    /// give "abc" (position 5), and 07 00 00 00 gives 7 (position 9).
    /// </summary>
    [Fact]
    public void TableTextField_IsACountFollowedByItsBytes()
    {
        byte[] bytes = Hex("03 00 61 62 63 07 00 00 00");
        int position = 0;

        ushort count = ByteUtil.ReadUnsignedShort(bytes, ref position);
        string text = ByteUtil.ReadUTFByte(bytes, count, ref position);
        int next = ByteUtil.ReadSignedInt(bytes, ref position);

        Assert.Equal(("abc", 7, 9), (text, next, position));
    }

    /// <summary>
    /// Index 32 comes round to bit 0, and -1 to bit 31. C#'s own % would give -1 for the latter,
    /// while its shift on a uint uses just the low five bits of the count.
    /// </summary>
    [Theory]
    [InlineData(5u, 2, true)]
    [InlineData(5u, 1, false)]
    [InlineData(1u, 32, true)]
    [InlineData(0x80000000u, 31, true)]
    [InlineData(0x80000000u, -1, true)]
    public void GetBit_TakesTheIndexModulo32(uint value, int index, bool expected) =>
        Assert.Equal(expected, ByteUtil.GetBit(value, index));

    /// <summary>
    /// Clearing bit 3 of 15 gives 15 - 8 = 7, setting a bit that is already set changes nothing,
    /// and index 35 means bit 3 as in GetBit.
    /// </summary>
    [Theory]
    [InlineData(0u, 3, true, 8u)]
    [InlineData(15u, 3, false, 7u)]
    [InlineData(8u, 3, true, 8u)]
    [InlineData(0u, 35, true, 8u)]
    [InlineData(0xFFFFFFFFu, 31, false, 0x7FFFFFFFu)]
    public void SetBit_SetsOrClearsOneBit(uint value, int index, bool on, uint expected) =>
        Assert.Equal(expected, ByteUtil.SetBit(value, index, on));

    /// <summary>
    /// Unlike GetBit, the list does not wrap: with length 34, entries 0 and 31 are true, while
    /// entries 32 and 33 lie past the value's 32 bits and are false. Length 0 gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(5u, 4, new[] { true, false, true, false })]
    [InlineData(0u, 0, new bool[0])]
    [InlineData(0x80000001u, 34, new[] { true, false, false, false, false, false, false, false, false, false,
        false, false, false, false, false, false, false, false, false, false, false, false, false, false,
        false, false, false, false, false, false, false, true, false, false })]
    public void ToBitArray_ListsBitsLeastSignificantFirst(uint value, int length, bool[] expected) =>
        Assert.Equal(expected, ByteUtil.ToBitArray(value, length));
}
