using System.Text;

namespace GameInit.Framework;

/// <summary>Text digests in lowercase hexadecimal.</summary>
public static class MD5Util
{
    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="source"/>: 32 lowercase hexadecimal digits.</summary>
    public static string MD5(string source) => OfBytes(Encoding.UTF8.GetBytes(source));

    /// <summary>The MD5 digest of raw bytes: 32 lowercase hexadecimal digits.</summary>
    public static string OfBytes(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));

    /// <summary>The digest of a file's contents read as text (UTF-8 unless a byte-order mark says otherwise).</summary>
    /// <exception cref="Exception">The file could not be read: "md5file() fail, error:" and the reason.</exception>
    public static string MD5file(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
        return MD5(text);
    }

    /// <summary>The SHA-256 digest of the UTF-8 bytes of <paramref name="str"/>: 64 lowercase hexadecimal digits.</summary>
    public static string SHA256(string str) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(str)));
}
