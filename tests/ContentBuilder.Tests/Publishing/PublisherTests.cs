/*
 * Publishes a freshly built copy of the repository's content into a temporary server folder and
 * checks the files, digests, signature and refusals that result. The constructor does a full
 * content build, and xUnit constructs the class anew for each test case, so a test may damage its
 * packaged files without touching another's. Most tests go through the Publish helper, which fixes
 * the version and gateway bytes. Tests of a bad version or gateway call Publisher.Run themselves,
 * and the last two drive the keygen and publish commands through CommandLine.Run.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Pipeline;
using ContentBuilder.Publishing;
using ContentBuilder.Tests.Support;

namespace ContentBuilder.Tests.Publishing;

public class PublisherTests : IDisposable
{
    /// <summary>
    /// A JSON array of objects, the shape the publisher demands. Tests compare the published copy
    /// with it byte for byte.
    /// </summary>
    private static readonly byte[] Gateway = "[{\"ID\":1,\"Level\":0,\"Percent\":100}]"u8.ToArray();
    private readonly TempFolder _temp = new();
    private readonly string _packaged;
    private readonly string _server;

    /// <summary>
    /// Only the packaged folder is filled here. The server folder is just a path, and the refusal
    /// tests depend on it not existing until a publish succeeds.
    /// </summary>
    public PublisherTests()
    {
        _packaged = Path.Combine(_temp.Path, "packaged");
        _server = Path.Combine(_temp.Path, "server");
        var content = Repository.CopyContent(Path.Combine(_temp.Path, "content"));
        var result = ContentBuild.Run(new BuildOptions(content, _packaged, Path.Combine(_temp.Path, "record.json"), null, null, _temp.Path), out var context);
        // A null result means the build failed, so the collected build errors become the assertion
        // message.
        Assert.True(result is not null, string.Join("\n", context.Errors.Errors));
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Holds for version 1.2.0 only, the one the Publish helper passes.
    /// </summary>
    private string AppRoot => Path.Combine(_server, "Android", "1.2.0");

    /// <summary>
    /// Gives the publisher a new error list on each call, so the errors of a second publish are not
    /// mixed with those of the first.
    /// </summary>
    private bool Publish(string privatePem, out ErrorList errors)
    {
        errors = new ErrorList();
        return Publisher.Run(_packaged, _server, "1.2.0", privatePem, Gateway, errors);
    }

    [Fact]
    public void UpdateTree_HoldsIndexFilesSignaturesGatewayAndVersionedBundles()
    {
        var (privatePem, _) = Signer.CreateKeyPair();

        Assert.True(Publish(privatePem, out var errors), string.Join("\n", errors.Errors));

        // The expected file list is derived from the packaged bundle table rather than written
        // out, so it follows the content. Field 0 of a line is the bundle name and field 3 the
        // suffix of its published name: a line "ui|a|b|c" would expect GameRes/ui_c.
        var table = File.ReadAllText(Path.Combine(_packaged, "Android", "ABAssetsInfo.dis"));
        var expected = new List<string> { "ABAssetsInfo.dis", "GatewayConfig.json", "Release.json", "Release.json.sig", "Ver.dis" };
        foreach (var line in table.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split('|');
            expected.Add($"GameRes/{fields[0]}_{fields[3]}");
            // The packaged bundle keeps its bare name while the server copy carries the suffix;
            // the bytes must be the same.
            Assert.Equal(File.ReadAllBytes(Path.Combine(_packaged, "Android", "GameRes", fields[0])),
                File.ReadAllBytes(Path.Combine(AppRoot, "GameRes", $"{fields[0]}_{fields[3]}")));
        }
        // Separators are made forward slashes so the paths match the expected names on Windows
        // too.
        var actual = Directory.GetFiles(AppRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(AppRoot, f).Replace('\\', '/'));
        // Directory listings have no promised order, so both sides are sorted ordinally. Comparing
        // whole lists catches an extra file as well as a missing one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), actual.Order(StringComparer.Ordinal));
        Assert.Equal(Gateway, File.ReadAllBytes(Path.Combine(AppRoot, "GatewayConfig.json")));
        Assert.Equal(table, File.ReadAllText(Path.Combine(AppRoot, "ABAssetsInfo.dis")));
    }

    [Fact]
    public void ReleaseRecord_NamesTheVersionsAndTheDigestsOfTheIndexFiles()
    {
        var (privatePem, _) = Signer.CreateKeyPair();
        Assert.True(Publish(privatePem, out _));
        using var record = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppRoot, "Release.json")));
        var root = record.RootElement;
        Assert.Equal("1.2.0", root.GetProperty("AppVersion").GetString());
        // GetInt64 throws on a JSON string, so the record must hold the version from Ver.dis as a
        // number.
        Assert.Equal(long.Parse(File.ReadAllText(Path.Combine(AppRoot, "Ver.dis")).Trim()), root.GetProperty("ResourceVersion").GetInt64());
        foreach (var file in new[] { "Ver.dis", "ABAssetsInfo.dis", "GatewayConfig.json" })
        {
            // The digest is taken from the published copies, not the packaged ones, and must be
            // lower-case hex because the string comparison is case-sensitive.
            var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(AppRoot, file))));
            Assert.Equal(digest, root.GetProperty("Files").GetProperty(file).GetString());
        }
    }

    [Fact]
    public void ReleaseSignature_VerifiesWithThePublicKeyAndFailsAfterOneFlippedByte()
    {
        var (privatePem, publicPem) = Signer.CreateKeyPair();
        Assert.True(Publish(privatePem, out _));
        var data = File.ReadAllBytes(Path.Combine(AppRoot, "Release.json"));
        var signature = File.ReadAllBytes(Path.Combine(AppRoot, "Release.json.sig"));

        Assert.True(Signer.Verify(publicPem, data, signature));

        var flippedData = (byte[])data.Clone();
        // Changes one bit and keeps the length, so only the content can make verification fail.
        // Working on a clone leaves the genuine bytes for the checks that follow.
        flippedData[^2] ^= 0x01;
        Assert.False(Signer.Verify(publicPem, flippedData, signature));
        var flippedSignature = (byte[])signature.Clone();
        flippedSignature[10] ^= 0x80;
        Assert.False(Signer.Verify(publicPem, data, flippedSignature));
        // Data and signature are both genuine here; only the key is from another pair.
        var (_, otherPublic) = Signer.CreateKeyPair();
        Assert.False(Signer.Verify(otherPublic, data, signature));
    }

    [Fact]
    public void RepeatedPublish_ChangesNothing()
    {
        var (privatePem, _) = Signer.CreateKeyPair();
        Assert.True(Publish(privatePem, out _));
        // A snapshot of every published file by full path. It includes the signature, so those
        // bytes must also survive the second run.
        var first = Directory.GetFiles(AppRoot, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

        Assert.True(Publish(privatePem, out _));

        foreach (var (file, bytes) in first)
        {
            Assert.Equal(bytes, File.ReadAllBytes(file));
        }
    }

    [Fact]
    public void BundleThatNoLongerMatchesItsTable_StopsThePublish()
    {
        var (privatePem, _) = Signer.CreateKeyPair();
        // One added character changes the bundle after its checksum was written to the table, so
        // the two no longer agree.
        File.AppendAllText(Path.Combine(_packaged, "Android", "GameRes", "ui"), "x");

        Assert.False(Publish(privatePem, out var errors));

        var error = Assert.Single(errors.Errors);
        Assert.Equal("bundle ui is missing or differs from its table checksum; rebuild", error.Message);
        Assert.EndsWith("ABAssetsInfo.dis", error.Position.File);
        // The refusal must come before the version folder is made, so no partial release is left
        // behind.
        Assert.False(Directory.Exists(AppRoot));
    }

    /// <summary>
    /// The value ".." consists only of characters the message permits, so a character check alone
    /// would let it through, and it would name the parent folder. The second case fails on its
    /// slashes. The empty one would add no folder of its own to the path.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("1.0/../../x")]
    [InlineData("")]
    public void AppVersionThatIsNotAPlainFolderName_IsRefused(string version)
    {
        var (privatePem, _) = Signer.CreateKeyPair();
        var errors = new ErrorList();

        Assert.False(Publisher.Run(_packaged, _server, version, privatePem, Gateway, errors));
        var error = Assert.Single(errors.Errors);
        Assert.Equal($"application version '{version}' must be letters, digits, '.', '_' or '-'", error.Message);
        // Looks at the server root because AppRoot names version 1.2.0 and would prove nothing
        // about these versions.
        Assert.False(Directory.Exists(_server));
    }

    /// <summary>
    /// An object instead of an array, an array whose elements are not objects, and text that does
    /// not parse all end in the same single error.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\": 1}")]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    public void GatewayConfigThatIsNotAGroupTable_IsRefused(string gateway)
    {
        var (privatePem, _) = Signer.CreateKeyPair();
        var errors = new ErrorList();

        Assert.False(Publisher.Run(_packaged, _server, "1.2.0", privatePem, System.Text.Encoding.UTF8.GetBytes(gateway), errors));
        var error = Assert.Single(errors.Errors);
        Assert.Equal("the user-group table must be a JSON array of objects", error.Message);
        // The publisher receives the table as bytes without a path, so the error carries the bare
        // published name.
        Assert.Equal("GatewayConfig.json", error.Position.File);
        Assert.False(Directory.Exists(_server));
    }

    [Fact]
    public void KeygenAndPublishCommands_WorkTogether()
    {
        var privateFile = Path.Combine(_temp.Path, "keys", "update.pem");
        var publicFile = Path.Combine(_temp.Path, "keys", "update.pub.pem");
        // An empty array is an acceptable group table: it has no element that is not an object.
        var gateway = _temp.Write("GatewayConfig.json", "[]");
        var output = new StringWriter();

        Assert.Equal(0, CommandLine.Run(["keygen", "--private", privateFile, "--public", publicFile], output, new StringWriter()));
        var refusal = new StringWriter();
        // Read before the second keygen to show that the refused run leaves the key alone. A
        // replaced private key would make signatures that the earlier public key cannot verify.
        var keyBefore = File.ReadAllText(privateFile);
        Assert.Equal(1, CommandLine.Run(["keygen", "--private", privateFile, "--public", publicFile], new StringWriter(), refusal));
        Assert.Equal($"{privateFile}: already exists; not overwritten", refusal.ToString().Trim());
        Assert.Equal(keyBefore, File.ReadAllText(privateFile));
        Assert.Equal(0, CommandLine.Run(["publish", "--packaged", _packaged, "--out", _server, "--app-version", "1.2.0",
            "--key", privateFile, "--gateway", gateway], new StringWriter(), new StringWriter()));

        var publicPem = File.ReadAllText(publicFile);
        // The keygen output must contain the setting text derived from the public key file it
        // wrote.
        Assert.Contains(Signer.PublicKeySetting(publicPem), output.ToString());
        Assert.True(Signer.Verify(publicPem, File.ReadAllBytes(Path.Combine(AppRoot, "Release.json")), File.ReadAllBytes(Path.Combine(AppRoot, "Release.json.sig"))));
        // File modes are not supported on Windows, where the call throws. Elsewhere the private
        // key must be readable and writable by its owner and closed to everyone else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privateFile));
        }
    }

    [Fact]
    public void PublishWithAKeyThatIsNotP256_Fails()
    {
        // A well-formed RSA key in PKCS#8 PEM, so the refusal rests on the kind of key and not on
        // unreadable text.
        using var rsa = System.Security.Cryptography.RSA.Create(2048);
        var keyFile = _temp.Write("rsa.pem", rsa.ExportPkcs8PrivateKeyPem());
        var gateway = _temp.Write("GatewayConfig.json", "[]");
        var error = new StringWriter();

        var code = CommandLine.Run(["publish", "--packaged", _packaged, "--out", _server, "--app-version", "1.2.0", "--key", keyFile, "--gateway", gateway], new StringWriter(), error);

        Assert.Equal(1, code);
        Assert.Contains("not a usable P-256 private key", error.ToString());
        Assert.False(Directory.Exists(_server));
    }
}
