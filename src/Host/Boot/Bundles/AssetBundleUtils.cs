using System.Globalization;
using System.Text;

namespace GameInit.Framework;

/// <summary>Reader and writer of the version file and the bundle table.</summary>
public static class AssetBundleUtils
{
    private const char ByteOrderMark = '\uFEFF';

    /// <summary>The version of a "Ver.dis" text: 0 for null, empty or "0"; otherwise a decimal number
    /// (white space allowed around it); anything else throws <see cref="FormatException"/>.</summary>
    public static long DecodeVersion(string? versionStr)
    {
        versionStr = versionStr?.TrimStart(ByteOrderMark);
        if (string.IsNullOrEmpty(versionStr) || versionStr == "0") return 0;
        return long.Parse(versionStr, NumberStyles.Integer, CultureInfo.GetCultureInfo("en-US"));
    }

    /// <summary>The text split at line feeds, empty pieces dropped.</summary>
    public static string[] SplitFileList(string fileList) => fileList.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Reads a bundle table. Lines with fewer than five fields are logged and skipped; a non-numeric
    /// size or version, or a repeated bundle name, throws.</summary>
    public static Dictionary<string, GameAbInfo> DecodeStringPair(byte[]? buffer, bool security)
    {
        var table = new Dictionary<string, GameAbInfo>();
        if (buffer is null || buffer.Length == 0) return table;
        // A table saved by an editor may start with a byte-order mark; it is no part of the first bundle name.
        foreach (var piece in SplitFileList(Encoding.UTF8.GetString(buffer).TrimStart(ByteOrderMark)))
        {
            var info = new GameAbInfo();
            if (!info.Parse(piece)) continue;
            if (!table.TryAdd(info.AbName, info))
                throw new FormatException("bundle table names the bundle '" + info.AbName + "' twice");
        }
        return table;
    }

    /// <summary>Writes a bundle table: one line per record with a checksum, LF line ends, UTF-8 without a byte-order mark.</summary>
    public static byte[] EncodeStringPair(Dictionary<string, GameAbInfo> dic, bool security)
    {
        var sb = new StringBuilder();
        foreach (var info in dic.Values)
        {
            if (string.IsNullOrEmpty(info.AbMd5)) continue;
            sb.Append(info.AbName).Append('|').Append(info.AbMd5).Append('|')
              .Append(info.FileSize.ToString(CultureInfo.InvariantCulture)).Append('|')
              .Append(info.FileVer.ToString(CultureInfo.InvariantCulture)).Append('|')
              .Append(info.IncludeFileToString).Append('\n');
        }
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }
}
