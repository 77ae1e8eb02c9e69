using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using ContentBuilder.Diagnostics;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Publishing;

/// <summary>
/// Writes the update-server tree of one application version from a packaged tree:
/// "Android/&lt;app version&gt;/" with "GatewayConfig.json", "Ver.dis", "ABAssetsInfo.dis",
/// "GameRes/&lt;name&gt;_&lt;version&gt;" for every bundle, and the release record "Release.json" with its
/// signature "Release.json.sig", which ties the three index files and the versions together. Bundle files of
/// earlier versions already in the folder are kept.
/// </summary>
public static partial class Publisher
{
    /// <summary>Publishes; false when the packaged tree is inconsistent (faults recorded).</summary>
    public static bool Run(string packagedRoot, string serverRoot, string appVersion, string privateKeyPem, byte[] gatewayConfig, ErrorList errors)
    {
        if (!AppVersion().IsMatch(appVersion) || appVersion.Trim('.').Length == 0)
        {
            errors.Add(new("publish"), $"application version '{appVersion}' must be letters, digits, '.', '_' or '-'");
            return false;
        }
        if (!IsGroupTable(gatewayConfig))
        {
            errors.Add(new(PackagedTree.GatewayFile), "the user-group table must be a JSON array of objects");
            return false;
        }
        var source = Path.Combine(packagedRoot, PackagedTree.Platform);
        var tablePath = Path.Combine(source, PackagedTree.AbAssetsInfoFile);
        var versionPath = Path.Combine(source, PackagedTree.VersionFile);
        if (!File.Exists(tablePath) || !File.Exists(versionPath))
        {
            errors.Add(new(source), "no packaged tree here; run build first");
            return false;
        }
        var table = File.ReadAllBytes(tablePath);
        var version = File.ReadAllBytes(versionPath);
        if (!long.TryParse(Encoding.UTF8.GetString(version).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var resourceVersion))
        {
            errors.Add(new(versionPath), "the version file is not a decimal number");
            return false;
        }
        var target = Path.Combine(serverRoot, PackagedTree.Platform, appVersion);
        var copies = new List<(string From, string To)>();
        int line = 0;
        foreach (var text in Encoding.UTF8.GetString(table).Split('\n'))
        {
            line++;
            if (text.Length == 0)
            {
                continue;
            }
            var fields = text.Split('|');
            var bundle = Path.Combine(source, PackagedTree.AssetsDirectory, fields[0]);
            if (fields.Length < 5 || !long.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var fileVer)
                || fields[0].Contains('/') || fields[0].Contains('\\'))
            {
                errors.Add(new(tablePath, line), "malformed bundle table line");
                continue;
            }
            if (!File.Exists(bundle) || PackStage.Md5(File.ReadAllBytes(bundle)) != fields[1])
            {
                errors.Add(new(tablePath, line), $"bundle {fields[0]} is missing or differs from its table checksum; rebuild");
                continue;
            }
            copies.Add((bundle, Path.Combine(target, PackagedTree.AssetsDirectory, fields[0] + "_" + fileVer.ToString(CultureInfo.InvariantCulture))));
        }
        if (errors.HasErrors)
        {
            return false;
        }
        var release = ReleaseRecordWriter.Write(appVersion, resourceVersion, version, table, gatewayConfig);
        // Signing first: a key that cannot sign leaves the server tree untouched.
        var releaseSignature = Signer.Sign(privateKeyPem, release);
        foreach (var (from, to) in copies)
        {
            PackagedTree.WriteIfChanged(to, File.ReadAllBytes(from));
        }
        // The bundles are in place before the files that name them, and the release record, which announces the
        // whole set, comes last.
        PackagedTree.WriteIfChanged(Path.Combine(target, PackagedTree.GatewayFile), gatewayConfig);
        PackagedTree.WriteIfChanged(Path.Combine(target, PackagedTree.AbAssetsInfoFile), table);
        PackagedTree.WriteIfChanged(Path.Combine(target, PackagedTree.VersionFile), version);
        WriteSigned(Path.Combine(target, ReleaseRecordWriter.FileName), release, releaseSignature, privateKeyPem);
        return true;
    }

    private static void WriteSigned(string path, byte[] bytes, byte[] signature, string privateKeyPem)
    {
        var signaturePath = path + PackagedTree.SignatureSuffix;
        // ECDSA signatures differ on every run; an existing one that still verifies is kept, so a repeated publish changes nothing.
        if (!File.Exists(signaturePath) || !Signer.Verify(privateKeyPem, bytes, File.ReadAllBytes(signaturePath)))
        {
            PackagedTree.WriteIfChanged(signaturePath, signature);
        }
        PackagedTree.WriteIfChanged(path, bytes);
    }

    private static bool IsGroupTable(byte[] json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Array
                && doc.RootElement.EnumerateArray().All(e => e.ValueKind == System.Text.Json.JsonValueKind.Object);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex AppVersion();
}
