/*
 * Covers the file helpers, the digests and the certificate check of the framework. File tests work
 * in temporary roots and capture the log, because a failing reader or writer callback is reported
 * through the log and, for reads, a false result, with no exception reaching the caller. Digests
 * are compared with known values, and certificates are made in memory.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine.Tests;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Files;

public sealed class FileHelperTests : IDisposable
{
    private readonly TempRoots _roots = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _roots.Dispose();
    }

    [Theory]
    [InlineData("a/b", "a/b/")]
    [InlineData("a/b/", "a/b/")]
    [InlineData("", "/")]
    public void FormatPath_AddsOneTrailingSlash(string path, string formatted) => Assert.Equal(formatted, FileUtil.FormatPath(path));

    [Fact]
    public void TheDocumentsFolder_IsMadeBelowTheWritableRoot()
    {
        var path = FileUtil.GetLocalPersistentDataPath();
        Assert.EndsWith("/Documents/", path);
        Assert.True(Directory.Exists(path));
        FileUtil.SavePersistentFile("save.bin", [1, 2, 3]);
        Assert.True(FileUtil.IsPersistentFileExit("save.bin"));
        Assert.Equal(new byte[] { 1, 2, 3 }, FileUtil.LoadPersistentFile("save.bin"));
        Assert.Equal(3, FileUtil.GetFileSize(FileUtil.GetPersistentFilePath("save.bin")));
        FileUtil.DeletePersistentFile("save.bin");
        // The second call finds no file and must pass quietly, so callers can delete without
        // checking first.
        FileUtil.DeletePersistentFile("save.bin");
        Assert.False(FileUtil.IsPersistentFileExit("save.bin"));
        // A missing file has size 0, the same answer as an empty one, so the size alone can't tell
        // whether a file exists.
        Assert.Equal(0, FileUtil.GetFileSize(FileUtil.GetPersistentFilePath("save.bin")));
        FileUtil.DeleteLocalFile(_roots.PathOf(Path.Combine("no-such-folder", "save.bin"))); // no error either
    }

    [Fact]
    public void LoadingAMissingFile_GivesNothing_AndNeverCallsTheReader()
    {
        var missing = _roots.PathOf("missing.bin");
        Assert.Null(FileUtil.LoadLocalFile(missing));
        // Set by the callback, to tell a reader that was never called from one that ran and
        // failed.
        bool called = false;
        Assert.False(FileUtil.LoadLocalFile(missing, _ => called = true));
        Assert.False(called);
    }

    [Fact]
    public void AReaderThatFails_IsLogged_AndGivesFalse()
    {
        var path = _roots.PathOf("one.bin");
        FileUtil.SaveLocalFile(path, [7]);
        Assert.True(FileUtil.LoadLocalFile(path, r => Assert.Equal(7, r.ReadByte())));
        // The file holds one byte and ReadInt64 needs eight, so the reader throws at the end of
        // the stream. The loader turns that into a logged error and false.
        Assert.False(FileUtil.LoadLocalFile(path, r => r.ReadInt64()));
        Assert.Contains(_log.Messages, m => m.Kind == Engine.Core.LogKind.Error);
    }

    [Fact]
    public void AWriterThatFails_LeavesTheTargetFileUntouched()
    {
        var path = _roots.PathOf("sub/data.bin");
        // Uses the overload taking folder and name, which also has to create "sub" since nothing
        // else here does.
        FileUtil.SaveLocalFile(_roots.PathOf("sub/"), "data.bin", w => w.Write(42));
        var before = File.ReadAllBytes(path);
        // The callback writes a different number before it throws, so writing straight into the
        // target would already have changed its bytes.
        FileUtil.SaveLocalFile(path, w =>
        {
            w.Write(1);
            throw new InvalidOperationException("writer broke");
        });
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(_log.Has("writer broke"));
        // One file in the folder shows that the failed write left no partial copy beside the
        // target.
        Assert.Single(Directory.GetFiles(_roots.PathOf("sub")));
    }

    [Fact]
    public void Listings_FilterByExtensionEnding_FilesBeforeSubfolders_AndBecomeRelative()
    {
        var root = _roots.PathOf("tree") + "/";
        Directory.CreateDirectory(root + "x");
        foreach (var f in new[] { "a.txt", "a.txt.meta", "x/y.png", "x/y.png.meta" }) File.WriteAllText(root + f, f);

        var kept = new List<string>();
        // Here the extension names what to leave out, while RecursiveDirectory2 below takes it as
        // what to keep. Swapping the two would turn the result round.
        FileUtil.RecursiveDirectory(root, kept, true, ".meta");
        // The root already ends in a slash, so listed paths may contain a doubled one; it is
        // folded before comparing.
        Assert.Equal(new[] { root + "a.txt", root + "x/y.png" }, kept.Select(p => p.Replace("//", "/")));

        var pngs = new List<string>();
        FileUtil.RecursiveDirectory2(root, pngs, true, ".png");
        Assert.Single(pngs);
        var top = new List<string>();
        FileUtil.RecursiveDirectory(root, top, false, ".meta");
        // Without recursion "x" is not entered and "a.txt.meta" is filtered out, which leaves
        // "a.txt".
        Assert.Single(top);

        var relative = new List<string> { "root/x/y.png", "root/a.txt" };
        FileUtil.SetPathToRelative("root/", relative, false);
        Assert.Equal(new[] { "x/y.png", "a.txt" }, relative);
        // The argument assigns a new list to the variable and passes it on, so the method's change
        // in place is visible below. The flag true also strips the extension: "root/x/y.png"
        // becomes "x/y".
        FileUtil.SetPathToRelative("root/", relative = ["root/x/y.png"], true);
        Assert.Equal(new[] { "x/y" }, relative);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e", "e3b021cf675f0899c37facfd21ee4521f41936ef885fcc8988be15649731e707")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "ba7636373b41d9e2f21ad155e806639ad2ece9a3b7841b1c721466f4d865d212")]
    [InlineData("暴风谷", null, null)]
    public void Digests_AreLowercaseHexWithoutSeparators(string text, string? md5, string? sha256)
    {
        var m = MD5Util.MD5(text);
        var s = MD5Util.SHA256(text);
        Assert.Matches("^[0-9a-f]{32}$", m);
        Assert.Matches("^[0-9a-f]{64}$", s);
        if (md5 is not null) Assert.Equal(md5, m);
        if (sha256 is not null) Assert.Equal(sha256, s);
    }

    [Fact]
    public void MD5file_HashesTheTextOfTheFile_AndNamesAReadFailure()
    {
        var path = _roots.PathOf("t.txt");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("abc"));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData("abc"u8.ToArray())), MD5Util.MD5file(path));
        // Any exception type will do; what callers can rely on here is the prefix of the message.
        var e = Assert.ThrowsAny<Exception>(() => MD5Util.MD5file(_roots.PathOf("none.txt")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Fact]
    public void ASelfSignedCertificate_IsRefused()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        // Valid from yesterday until tomorrow, so a refusal can't come from its dates.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var check = new WebRequestCertificate();
        Assert.False(check.ValidateCertificate(certificate.Export(X509ContentType.Cert)));
        Assert.False(check.ValidateCertificate(certificate.Export(X509ContentType.Cert), "127.0.0.1"));
        // Bytes that are no certificate must give false as well, without throwing.
        Assert.False(check.ValidateCertificate([1, 2, 3]));
    }
}
