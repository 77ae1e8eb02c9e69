using System.Globalization;
using System.Text;

namespace ContentBuilder.Bundles;

/// <summary>
/// Writes the bundle table "ABAssetsInfo.dis": per record, name|md5|size|version|includes (includes
/// joined by ","), each line ended by a line feed, UTF-8 without byte-order mark.
/// </summary>
public static class BundleTableWriter
{
    /// <summary>The table's bytes, records in the given order; records without checksum are left out.</summary>
    public static byte[] Write(IEnumerable<BundleRecord> records)
    {
        var text = new StringBuilder();
        foreach (var r in records.Where(r => r.AbMd5.Length > 0))
        {
            text.Append(r.AbName).Append('|').Append(r.AbMd5).Append('|')
                .Append(r.FileSize.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(r.FileVer.ToString(CultureInfo.InvariantCulture)).Append('|')
                .AppendJoin(',', r.IncludeFiles).Append('\n');
        }
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text.ToString());
    }

    /// <summary>The version file "Ver.dis": the version as decimal text.</summary>
    public static byte[] WriteVersion(long version) => Encoding.UTF8.GetBytes(version.ToString(CultureInfo.InvariantCulture));
}
