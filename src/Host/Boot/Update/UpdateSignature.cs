using System.Security.Cryptography;

namespace GameInit.Framework;

/// <summary>Checks the detached signatures of the update index files: ECDSA on the curve P-256 over SHA-256,
/// the signature being the 64 bytes r then s, in the file's name plus ".sig" beside it.</summary>
public sealed class UpdateSignature : IDisposable
{
    /// <summary>What a signature file's name adds to the signed file's name.</summary>
    public const string Suffix = ".sig";

    private readonly ECDsa _key;

    private UpdateSignature(ECDsa key) => _key = key;

    /// <summary>The checker for a public key setting (base64 SubjectPublicKeyInfo of a P-256 key); null with an
    /// error text when the setting is empty or not such a key.</summary>
    public static UpdateSignature? FromSetting(string? publicKey, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            error = "no update public key is configured";
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
            if (key.KeySize != 256) throw new CryptographicException("the key has " + key.KeySize + " bits, a P-256 key is needed");
            return new UpdateSignature(key);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            key.Dispose();
            error = "the update public key is not a usable P-256 public key (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Whether <paramref name="signature"/> is a valid signature of <paramref name="data"/>.</summary>
    public bool Verify(byte[] data, byte[]? signature)
    {
        if (signature is null || signature.Length != 64) return false;
        try
        {
            return _key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    public void Dispose() => _key.Dispose();
}
