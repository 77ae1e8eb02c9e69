using System.Buffers.Binary;
using System.Text;

namespace ContentBuilder.Tables;

/// <summary>
/// Writes the binary table file: the row count as a signed 32-bit little-endian number, then the
/// rows back to back, each field by its type (int and float 4 bytes, bool 1 byte, string a 16-bit
/// byte count and UTF-8 bytes).
/// </summary>
public static class TableWriter
{
    /// <summary>The bytes of a table file.</summary>
    public static byte[] Write(CompiledTable table)
    {
        using var stream = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, table.Rows.Count);
        stream.Write(four);
        foreach (var row in table.Rows)
        {
            for (int f = 0; f < row.Values.Count; f++)
            {
                switch (row.Values[f])
                {
                    case int i:
                        BinaryPrimitives.WriteInt32LittleEndian(four, i);
                        stream.Write(four);
                        break;
                    case float x:
                        BinaryPrimitives.WriteSingleLittleEndian(four, x);
                        stream.Write(four);
                        break;
                    case bool b:
                        stream.WriteByte(b ? (byte)1 : (byte)0);
                        break;
                    case string s:
                        var bytes = Encoding.UTF8.GetBytes(s);
                        if (bytes.Length > TableProcessor.MaxStringBytes)
                        {
                            throw new InvalidOperationException($"text of {bytes.Length} bytes does not fit a table cell");
                        }
                        BinaryPrimitives.WriteUInt16LittleEndian(four, (ushort)bytes.Length);
                        stream.Write(four[..2]);
                        stream.Write(bytes);
                        break;
                    default:
                        throw new InvalidOperationException($"unexpected cell value {row.Values[f]}");
                }
            }
        }
        return stream.ToArray();
    }
}
