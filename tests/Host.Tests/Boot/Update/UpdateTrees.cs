using ContentBuilder.Diagnostics;
using ContentBuilder.Pipeline;
using ContentBuilder.Publishing;
using Host.Tests.Support;

namespace Host.Tests.Boot.Update;

/// <summary>Update-server trees written by the content builder's publisher with a throwaway key: one of the packaged
/// tree as it is (nothing newer) and one of a newer build in which the "ui" bundle changed and gained a layout.
/// Built once per test run; tests copy a tree before they tamper with it.</summary>
public sealed class UpdateTrees
{
    public const string AppVersion = "1.0.0";
    public const string ChangedBundle = "ui";
    public const string NewLayout = "UI/UpdatedPanel.prefab";

    private static UpdateTrees? _shared;
    private static readonly Lock Gate = new();

    private UpdateTrees(BuiltTree tree)
    {
        Root = Path.Combine(tree.Root, "update");
        (PrivateKey, var publicPem) = Signer.CreateKeyPair();
        PublicKey = Signer.PublicKeySetting(publicPem);
        Gateway = File.ReadAllBytes(Path.Combine(TestModuleCompiler.RepositoryContent, "update", "GatewayConfig.json"));

        SameServer = Path.Combine(Root, "same");
        Publish(tree.Packaged, SameServer);

        // A newer build from the same record: only what changed gets a new version.
        var content = Path.Combine(Root, "content");
        Copy(Path.Combine(tree.Root, "content"), content);
        File.WriteAllText(Path.Combine(content, "UI", "TestPanel.prefab"),
            """{ "name": "TestPanel", "nodes": [ { "name": "TestPanel", "children": [ { "name": "Label" }, { "name": "Updated" } ] } ] }""");
        File.WriteAllText(Path.Combine(content, NewLayout), """{ "name": "UpdatedPanel", "nodes": [ { "name": "UpdatedPanel" } ] }""");
        var record = Path.Combine(Root, "record.json");
        File.Copy(Path.Combine(tree.Root, "record.json"), record);
        NewerPackaged = Path.Combine(Root, "packaged");
        var module = Path.Combine(tree.Root, "module");
        var result = ContentBuild.Run(new BuildOptions(content, NewerPackaged, record,
            Path.Combine(module, "TestHotfix.dll"), Path.Combine(module, "TestHotfix.pdb"), Root), out var context);
        if (result is null) throw new InvalidOperationException("the newer content build failed");
        NewerServer = Path.Combine(Root, "newer");
        Publish(NewerPackaged, NewerServer);
    }

    /// <summary>The trees for this run, built at the first call.</summary>
    public static UpdateTrees For(BuiltTree tree)
    {
        lock (Gate) return _shared ??= new UpdateTrees(tree);
    }

    public string Root { get; }
    public string PrivateKey { get; }
    /// <summary>The public key as the settings hold it.</summary>
    public string PublicKey { get; }
    public byte[] Gateway { get; }
    public string SameServer { get; }
    public string NewerServer { get; }
    public string NewerPackaged { get; }

    /// <summary>The folder of the application version inside a server tree.</summary>
    public static string VersionFolder(string server) => Path.Combine(server, "Android", AppVersion);

    /// <summary>A private copy of a server tree for a test to tamper with.</summary>
    public string CopyOf(string server)
    {
        var copy = Path.Combine(Root, "copy-" + Guid.NewGuid().ToString("N"));
        Copy(server, copy);
        return copy;
    }

    /// <summary>A copy of a server tree whose index file <paramref name="file"/> is replaced, with its release record
    /// made anew from the files there and signed with the tree's key.</summary>
    public string SignedCopy(string server, string file, byte[] bytes)
    {
        var copy = CopyOf(server);
        WriteSigned(copy, file, bytes);
        return copy;
    }

    /// <summary>Replaces an index file of a server tree and makes its release record anew, signed with the tree's key.</summary>
    public void WriteSigned(string server, string file, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(VersionFolder(server), file), bytes);
        WriteRelease(server);
    }

    /// <summary>Writes a server tree's release record for the index files there (or for the given files, versions
    /// and application version) and signs it with the tree's key.</summary>
    public void WriteRelease(string server, string? appVersion = null, long? resourceVersion = null, string? filesFrom = null)
    {
        var folder = VersionFolder(server);
        var from = VersionFolder(filesFrom ?? server);
        byte[] Read(string f) => File.ReadAllBytes(Path.Combine(from, f));
        var version = Read("Ver.dis");
        long.TryParse(System.Text.Encoding.UTF8.GetString(version).Trim(), out var parsed);
        var record = ReleaseRecordWriter.Write(appVersion ?? AppVersion, resourceVersion ?? parsed, version, Read("ABAssetsInfo.dis"), Read("GatewayConfig.json"));
        File.WriteAllBytes(Path.Combine(folder, ReleaseRecordWriter.FileName), record);
        File.WriteAllBytes(Path.Combine(folder, ReleaseRecordWriter.FileName + ".sig"), Signer.Sign(PrivateKey, record));
    }

    private void Publish(string packaged, string server)
    {
        var errors = new ErrorList();
        if (!Publisher.Run(packaged, server, AppVersion, PrivateKey, Gateway, errors))
            throw new InvalidOperationException("publish failed");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
