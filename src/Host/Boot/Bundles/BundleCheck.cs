using System.Security.Cryptography;

namespace GameInit.Framework;

/// <summary>Checks a bundle file against its table record: a regular file of the record's size whose MD5 is the
/// record's checksum. The file is read in pieces, never whole.</summary>
public static class BundleCheck
{
    /// <summary>Null when the file matches the record; otherwise why it does not.</summary>
    public static string? Check(string file, GameAbInfo record)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return "missing";
            if (info.Length != record.FileSize) return "size mismatch: " + info.Length + " bytes, the table says " + record.FileSize;
            string digest;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024))
                digest = Convert.ToHexStringLower(MD5.HashData(stream));
            return string.Equals(digest, record.AbMd5, StringComparison.OrdinalIgnoreCase)
                ? null
                : "MD5 mismatch: received " + digest + ", the table says " + record.AbMd5;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable (" + e.Message + ")";
        }
    }
}
