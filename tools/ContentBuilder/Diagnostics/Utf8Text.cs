using System.Buffers;
using System.Text;

namespace ContentBuilder.Diagnostics;

/// <summary>Source text that must be UTF-8: a byte that is not is a fault at its line and column, never a
/// replacement character.</summary>
public static class Utf8Text
{
    /// <summary>Where the first byte that is not UTF-8 lies, or null when every byte is.</summary>
    public static SourcePosition? FirstInvalid(string displayPath, ReadOnlySpan<byte> bytes)
    {
        int line = 1, column = 1;
        for (int i = 0; i < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes[i..], out var rune, out int consumed) != OperationStatus.Done)
            {
                return new SourcePosition(displayPath, line, column);
            }
            i += consumed;
            if (rune.Value == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column += rune.Utf16SequenceLength;
            }
        }
        return null;
    }

    /// <summary>The text of a source file (without a leading byte-order mark); null after recording where a byte
    /// is not UTF-8.</summary>
    public static string? Decode(string displayPath, byte[] bytes, ErrorList errors)
    {
        if (FirstInvalid(displayPath, bytes) is { } at)
        {
            errors.Add(at, "not valid UTF-8 text");
            return null;
        }
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
