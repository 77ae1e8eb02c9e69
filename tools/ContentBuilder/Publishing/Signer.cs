using System.Security.Cryptography;

namespace ContentBuilder.Publishing;

/// <summary>
/// Detached signatures of the update index files: ECDSA on the curve P-256 over SHA-256, the
/// signature stored as the 64 bytes r then s. Keys are PEM files: the private key PKCS#8, the public
/// key SubjectPublicKeyInfo, whose base64 body is what the game's settings hold.
/// </summary>
public static class Signer
{
    /// <summary>Makes a new key pair as PEM texts.</summary>
    public static (string PrivatePem, string PublicPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Signs data with a private key in PEM; fails when the key is not a P-256 key.</summary>
    public static byte[] Sign(string privatePem, byte[] data)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privatePem);
        if (key.KeySize != 256)
        {
            throw new CryptographicException($"the signing key has {key.KeySize} bits; a P-256 key is needed");
        }
        return key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>Whether a signature of data verifies with a key in PEM (a public key, or the public half of a private one).</summary>
    public static bool Verify(string publicPem, byte[] data, byte[] signature)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(publicPem);
        return key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>The base64 body of a public key PEM, on one line, as the game's settings hold it.</summary>
    public static string PublicKeySetting(string publicPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(publicPem);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }
}
