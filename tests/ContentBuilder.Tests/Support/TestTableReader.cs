using System.Buffers.Binary;
using System.Text;

namespace ContentBuilder.Tests.Support;

/// <summary>
/// Reads table files the way the game does, written apart from the builder: a row count, then the
/// rows field by field by a list of type letters (i int, f float, b bool, s string).
/// </summary>
public static class TestTableReader
{
    public static List<object[]> Read(byte[] bytes, string types)
    {
        int at = 0;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at, 4));
        at += 4;
        var rows = new List<object[]>();
        for (int r = 0; r < count; r++)
        {
            var row = new object[types.Length];
            for (int f = 0; f < types.Length; f++)
            {
                switch (types[f])
                {
                    case 'i':
                        row[f] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at, 4));
                        at += 4;
                        break;
                    case 'f':
                        row[f] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at, 4));
                        at += 4;
                        break;
                    case 'b':
                        row[f] = bytes[at] != 0;
                        at += 1;
                        break;
                    case 's':
                        int length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at, 2));
                        at += 2;
                        row[f] = Encoding.UTF8.GetString(bytes, at, length).TrimEnd('\0');
                        at += length;
                        break;
                }
            }
            rows.Add(row);
        }
        Assert.Equal(bytes.Length, at);
        return rows;
    }
}
