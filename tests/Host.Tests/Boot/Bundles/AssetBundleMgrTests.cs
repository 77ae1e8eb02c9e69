/*
 * Exercises AssetBundleMgr against the built tree: finding and loading assets, sharing and
 * counting bundle loads, and choosing between the packaged table and a newer one in the writable
 * folder. Tests call Init first, or first write the writable files that Init is to read, and then
 * work on the shared Instance. Asynchronous loads advance only as the bed runs frames, so tasks
 * are awaited through the bed or followed by a few frames.
 */
using Engine.Core;
using Engine.Resources;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Bundles;

[Collection(BuiltTreeCollection.Name)]
public sealed class AssetBundleMgrTests(BuiltTree tree) : IDisposable
{
    private readonly BootBed _bed = new(tree);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Runs the manager's start-up to its end on the bed's frames. It may be called again within a
    /// test, which makes the manager read the writable files afresh.
    /// </summary>
    private AssetBundleMgr Init()
    {
        _bed.Await(AssetBundleMgr.Instance.Init());
        return AssetBundleMgr.Instance;
    }

    [Fact]
    public void Init_ReadsThePackagedTree_AndFindsAssetsByPathKeyOrLowerCase()
    {
        var mgr = Init();
        Assert.True(AssetBundleMgr.LastestAssetVersion > 0);
        Assert.True(_bed.Log.Has("AssetBundleMgr.Init() => StreamingAssets目录下资源版版本是:"));
        // One asset is reachable by its path as written, by the lower-case path and by the path
        // without its extension.
        foreach (var path in new[] { "UI/TestPanel.prefab", "ui/testpanel.prefab", "UI/TestPanel" })
            Assert.True(mgr.AssetExists(path), path);
        var template = mgr.LoadAssetSync<SceneObject>("UI/TestPanel.prefab");
        Assert.NotNull(template);
        Assert.True(template!.IsTemplate);
        Assert.NotNull(template.Transform.Find("Label"));
        Assert.Null(mgr.LoadAssetSync<SceneObject>("UI/Nothing.prefab"));
        Assert.True(_bed.Log.Has("AssetBundleMgr.LoadAssetSync() => 加载资源失败，资源路径找不到对应的AssetBundle, assetPath:UI/Nothing.prefab"));
    }

    [Fact]
    public void TheModuleImage_IsATextAssetOfTheBuiltBytes()
    {
        var mgr = Init();
        var dll = _bed.Await(mgr.LoadAssetAsync<TextAsset>("HotfixDll/HotFixDll.bytes"));
        Assert.NotNull(dll);
        // The bytes M and Z open a Windows executable image, so this shows that the module arrives
        // as raw bytes and not as decoded text.
        Assert.Equal((byte)'M', dll!.Bytes[0]);
        Assert.Equal((byte)'Z', dll.Bytes[1]);
    }

    [Fact]
    public void AnAssetOfAnotherType_IsTheSameTypeError_LoadedSynchronouslyOrAsynchronously()
    {
        var mgr = Init();
        const string sound = "Sound/AU_Button.ogg";
        // The synchronous load throws at the call, while the asynchronous one returns a faulted
        // task and throws only when awaited. The two messages must still be equal.
        var sync = Assert.Throws<InvalidCastException>(() => mgr.LoadAssetSync<SceneObject>(sound));
        var load = mgr.LoadAssetAsync<SceneObject>(sound);
        var async = Assert.Throws<InvalidCastException>(() => _bed.Await(load));
        Assert.True(load.IsFaulted);
        Assert.Equal(sync.Message, async.Message);
        Assert.Equal("Asset Sound/AU_Button.ogg is of type AudioClip, not SceneObject.", async.Message);
        // The asset itself is sound, as its own type.
        Assert.NotNull(_bed.Await(mgr.LoadAssetAsync<Engine.Audio.AudioClip>(sound)));
    }

    [Fact]
    public async Task AFirstLoadThatThrows_ReleasesTheRequestsWaitingForIt_AndALaterLoadTriesAgain()
    {
        var mgr = Init();
        // Holds the first file load open, so that the second request arrives while the first is
        // still running.
        var gate = new TaskCompletionSource();
        int loads = 0;
        // Replaced only after Init, so start-up reads its bundles normally and the counter sees
        // just the loads made by this test.
        AssetBundleMgr.LoadBundleFileAsync = async path =>
        {
            loads++;
            await gate.Task;
            throw new InvalidOperationException("the file system gave way");
        };
        var first = mgr.LoadAssetBundleAsync("sound");
        var waiting = mgr.LoadAssetBundleAsync("sound");
        Assert.False(waiting.IsCompleted);
        gate.SetResult();
        _bed.Frames(2);
        Assert.True(first.IsFaulted);
        Assert.True(waiting.IsCompletedSuccessfully, "the waiting request never completed");
        // Only the request that began the load carries the exception. The one that waited
        // completes with null, so a caller has to be ready for a null bundle as well as for a
        // fault.
        Assert.Null(await waiting);
        Assert.Equal(1, loads);
        // The gate is already open, so this load fails without waiting. A count of 2 shows that
        // the failed attempt was not kept as a load in progress, which would have left later
        // requests waiting on it.
        var again = mgr.LoadAssetBundleAsync("sound");
        _bed.Frames(2);
        Assert.True(again.IsFaulted, "a later request loads the file again");
        Assert.Equal(2, loads);
    }

    [Fact]
    public void ReferenceCounts_SyncLoadsCountDependencies_AsyncLoadsShareOneFileLoad()
    {
        var mgr = Init();
        // "ui" depends on "atlas" in the bundle plan.
        var a = mgr.LoadAssetBundleAsync("ui");
        var b = mgr.LoadAssetBundleAsync("ui");
        var first = _bed.Await(a);
        var second = _bed.Await(b);
        Assert.NotNull(first);
        Assert.Same(first, second);
        // Each request counts once although both received the same bundle object from one load.
        Assert.Equal(2, mgr.GetBundleCount("ui"));
        // Both requests found the dependency still loading when its turn came, so both counted it.
        Assert.Equal(2, mgr.GetBundleCount("atlas"));

        // This third request takes "ui" to 3 and leaves "atlas" at 2; the synchronous load below
        // then gives 4 and 3.
        _bed.Await(mgr.LoadAssetBundleAsync("ui"));
        Assert.Equal(2, mgr.GetBundleCount("atlas")); // loaded dependencies are not counted again
        mgr.LoadAssetBundleSync("ui");
        Assert.Equal(3, mgr.GetBundleCount("atlas")); // a synchronous load counts them every time

        mgr.UnloadRes("UI/TestPanel.prefab", false); // a path with its extension releases nothing
        Assert.Equal(4, mgr.GetBundleCount("ui"));
        // The lower-case path without extension is the key that releases. With false one reference
        // goes, from 4 and 3 to 3 and 2, and the dependency is counted down along with its owner.
        mgr.UnloadRes("ui/testpanel", false);
        Assert.Equal(3, mgr.GetBundleCount("ui"));
        Assert.Equal(2, mgr.GetBundleCount("atlas"));
        // With true the remaining 3 references to "ui" are dropped at once, and the 2 to "atlas"
        // go with them.
        mgr.UnloadRes("ui/testpanel", true);
        Assert.Equal(0, mgr.GetBundleCount("ui"));
        Assert.Equal(0, mgr.GetBundleCount("atlas"));
    }

    [Fact]
    public void NewerWritableTree_Wins_OnlyWithAManifestRecordAndFile()
    {
        var android = Path.Combine(_bed.Writable, "Android");
        Directory.CreateDirectory(Path.Combine(android, "GameRes"));
        // A version far above the packaged one, so the writable tree counts as newer. The record
        // below holds name, checksum, size, version and included files, in that order.
        File.WriteAllText(Path.Combine(android, "Ver.dis"), "999999999999");
        File.WriteAllText(Path.Combine(android, "ABAssetsInfo.dis"), "ui|0123|1|999999999999|UI/OnlyHere\n");
        var mgr = Init();
        // No "GameRes" record: the packaged table stays in charge.
        Assert.True(mgr.AssetExists("UI/TestPanel.prefab"));
        // The newest version and checksum are taken from the writable files even though assets are
        // still looked up in the packaged table.
        Assert.Equal(999999999999, AssetBundleMgr.LastestAssetVersion);
        Assert.Equal("0123", AssetBundleMgr.GetLastestMD5("ui"));

        // The added "GameRes" record lets the writable table be considered, but the GameRes folder
        // is empty and no "ui" file exists, so both bundles are reported missing.
        File.WriteAllText(Path.Combine(android, "ABAssetsInfo.dis"), "ui|0123|1|999999999999|UI/OnlyHere\nGameRes|77|1|999999999999|\n");
        mgr = Init();
        // The writable table names bundles that are not there: the packaged tree, an error each, both marked.
        Assert.True(mgr.AssetExists("UI/TestPanel.prefab"));
        Assert.True(_bed.Log.Has("the downloaded bundle GameRes is damaged (missing)"));
        Assert.True(_bed.Log.Has("the downloaded bundle ui is damaged (missing)"));
        // Sorted ordinally because the order of the marked names is not under test; upper-case G
        // comes before lower-case u.
        Assert.Equal(new[] { "GameRes", "ui" }, AssetBundleMgr.NeedsDownload.Order(StringComparer.Ordinal));
        Assert.StartsWith(AssetBundleConst.StreamingABPath, mgr.GetAssetBundlePath("ui"));
    }

    [Fact]
    public void UnreadableWritableFiles_AreLogged_AndThePackagedTreeIsUsed()
    {
        var android = Path.Combine(_bed.Writable, "Android");
        Directory.CreateDirectory(android);
        File.WriteAllText(Path.Combine(android, "Ver.dis"), "not a number");
        // Neither the size x nor the version y is a number, so the table fails to parse as well as
        // the version file.
        File.WriteAllText(Path.Combine(android, "ABAssetsInfo.dis"), "ui|m|x|y|");
        var mgr = Init();
        Assert.True(mgr.AssetExists("UI/TestPanel.prefab"));
        Assert.Contains(_bed.Log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("unreadable"));
    }

    [Fact]
    public void LatestVersionAndChecksum_CombineBothTables()
    {
        Init();
        // Reuses the version already known for "ui", which makes a tie between the two tables; the
        // writable record decides it.
        AssetBundleMgr.UpdateMD5ToPersistentFile(new GameAbInfo { AbName = "ui", AbMd5 = "w", FileVer = AssetBundleMgr.GetLastestAssetVer("ui") });
        Assert.Equal("w", AssetBundleMgr.GetLastestMD5("ui")); // the same version: the writable checksum
        Assert.Null(AssetBundleMgr.GetLastestMD5("nothing"));
        Assert.Equal(0, AssetBundleMgr.GetLastestAssetVer("nothing"));
        AssetBundleMgr.WriteMD5ToPersistentFile(new GameAbInfo { AbName = "extra", AbMd5 = "e", FileVer = 5 }, false);
        var written = File.ReadAllText(Path.Combine(_bed.Writable, "Android", "ABAssetsInfo.dis"));
        Assert.Contains("ui|w|", written);
        // The size was never set and is written as 0, and the empty list of files still leaves its
        // closing separator. The "ui" record from the earlier update is kept beside the new one.
        Assert.Contains("extra|e|0|5|\n", written);
    }
}
