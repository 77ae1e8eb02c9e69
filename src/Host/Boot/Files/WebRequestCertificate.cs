using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace GameInit.Framework;

/// <summary>The certificate check offered to HTTPS requests of the host and the module: a server certificate is
/// accepted exactly when the platform's standard validation accepts it (a chain to a trusted root, within its
/// dates, issued for the requested host). The engine's requests already validate this way; this class lets
/// code check a certificate it holds.</summary>
public class WebRequestCertificate
{
    /// <summary>Whether the platform's chain validation accepts the certificate (no host check).</summary>
    public virtual bool ValidateCertificate(byte[] certificateData) => Validate(certificateData, null);

    /// <summary>Whether the platform accepts the certificate for <paramref name="host"/>.</summary>
    public bool ValidateCertificate(byte[] certificateData, string host) => Validate(certificateData, host);

    private static bool Validate(byte[] certificateData, string? host)
    {
        X509Certificate2 certificate;
        try
        {
            certificate = X509CertificateLoader.LoadCertificate(certificateData);
        }
        catch (CryptographicException)
        {
            return false;
        }
        using (certificate)
        using (var chain = new X509Chain())
        {
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            if (!chain.Build(certificate)) return false;
            return host is null || certificate.MatchesHostname(host);
        }
    }
}
