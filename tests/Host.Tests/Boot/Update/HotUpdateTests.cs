/*
 * Runs the boot-time hot update against a loopback HTTP server that serves signed release trees,
 * and checks which addresses were requested, what was logged and which files reached the writable
 * folder. A test takes its bed from Bed, sets faults, settings or a server tree on it, and only
 * then calls BootUntilUpdateEnds or RunUpdate, because the update reads that set-up while it runs.
 * The asserts then compare the server's request record, the log and the stored files. Several
 * tests go on to query AssetBundleMgr.Instance and LoadingManager.Instance, which are shared by
 * the whole process rather than owned by the bed.
 */
using System.Text;
using ContentBuilder.Publishing;
using Engine.Core;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Update;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// read and change process-wide singletons. It also creates a new instance of the class for each
/// test case, so a bed is not carried from one case to the next.
/// </summary>
[Collection(BuiltTreeCollection.Name)]
public sealed class HotUpdateTests(BuiltTree tree) : IDisposable
{
    /// <summary>
    /// Stays null until a test first calls Bed.
    /// </summary>
    private UpdateBed? _bed;

    /// <summary>
    /// The server argument counts only on the first call; a later call returns the bed that already
    /// exists and ignores it.
    /// </summary>
    private UpdateBed Bed(string? server = null) => _bed ??= new UpdateBed(tree, server);

    /// <summary>
    /// The null check covers cases that never ask for a bed, such as
    /// FormatFileSize_ShowsWholeUnits.
    /// </summary>
    public void Dispose() => _bed?.Dispose();

    [Fact]
    public void ANewerSignedTree_DownloadsOnlyTheChangedBundle_ShowsProgress_AndTheNextInitUsesIt()
    {
        var bed = Bed();
        bed.BootUntilUpdateEnds();

        // The filter keeps arrival order and repeats, so the comparison below fails on an extra
        // bundle and also on a second request for the right one.
        var bundleRequests = bed.Server.Requests.Where(r => r.Contains("/GameRes/")).ToList();
        var expected = "/Android/" + UpdateTrees.AppVersion + "/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle);
        Assert.Equal(new[] { expected }, bundleRequests);
        Assert.Single(bed.Server.RequestsFor("/ABAssetsInfo.dis"));
        Assert.Single(bed.Server.RequestsFor("/Ver.dis"));
        Assert.True(bed.Log.Has("DownloadMgr.CheckRemote() => 更新完成"));

        // The index files stored are the server's, byte for byte; nothing half-written is left behind.
        Assert.Equal(File.ReadAllBytes(bed.ServerFile("Ver.dis")), File.ReadAllBytes(Path.Combine(bed.WritableAndroid, "Ver.dis")));
        Assert.Equal(File.ReadAllBytes(bed.ServerFile("ABAssetsInfo.dis")), File.ReadAllBytes(Path.Combine(bed.WritableAndroid, "ABAssetsInfo.dis")));
        // The suffix check covers the whole writable tree, not just the two index files compared
        // above.
        Assert.DoesNotContain(bed.WritableFiles(), f => f.Contains(".tmp", StringComparison.Ordinal));

        // The boot loading view was shown for the download and ends on its completion text.
        var view = LoadingManager.Instance.View!;
        Assert.True(view.Object!.ActiveSelf);
        Assert.Equal("Server Resource Load Completed...", view.ContentText!.Value);

        // The next start reads the writable tree: the new layout is found and the changed one comes from the download.
        AssetBundleMgr.Instance.UnloadAllBundles();
        bed.Bed.Await(AssetBundleMgr.Instance.Init());
        Assert.DoesNotContain(bed.Log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("AssetBundleMgr.Init()"));
        Assert.True(AssetBundleMgr.Instance.AssetExists(UpdateTrees.NewLayout));
        // The "Updated" child is what tells the downloaded prefab from the packaged one, so
        // finding it proves which bundle was opened.
        var panel = AssetBundleMgr.Instance.LoadAssetSync<SceneObject>("UI/TestPanel.prefab");
        Assert.NotNull(panel!.Transform.Find("Updated"));
        // The two path checks belong together: the downloaded bundle resolves to the writable
        // folder while an unchanged one still resolves to the packaged folder, so the writable
        // tree overlays the packaged tree and does not replace it.
        Assert.StartsWith(AssetBundleConst.PersistentABPath, AssetBundleMgr.Instance.GetAssetBundlePath(UpdateTrees.ChangedBundle));
        Assert.StartsWith(AssetBundleConst.StreamingABPath, AssetBundleMgr.Instance.GetAssetBundlePath("sound"));
    }

    [Fact]
    public void TheSameVersion_FetchesNoTable_AndStoresNothing()
    {
        var bed = Bed(UpdateTrees.For(tree).SameServer);
        bed.BootUntilUpdateEnds();
        Assert.True(bed.Log.Has("DownloadMgr.CheckRemote() => 当前已是最新的资源,不需要更新!"));
        // The version file alone settles that nothing is newer, so the table is not requested.
        Assert.Empty(bed.Server.RequestsFor("/ABAssetsInfo.dis"));
        Assert.Empty(bed.WritableFiles());
        var view = LoadingManager.Instance.View!;
        // The completion text is set although the view is hidden, unlike after a real download,
        // where the view is still active.
        Assert.False(view.Object!.ActiveSelf);
        Assert.Equal("Server Resource Load Completed...", view.ContentText!.Value);
    }

    [Fact]
    public void ANewerVersionWhoseBundlesAllMatch_StoresOnlyTheIndexFiles_AndTheTablesAreReadAgain()
    {
        var trees = UpdateTrees.For(tree);
        // Only the version number differs from the packaged release; the bundle table is the same,
        // so the comparison finds nothing to fetch.
        var bed = Bed(trees.SignedCopy(trees.SameServer, "Ver.dis", "999"u8.ToArray()));
        bed.BootUntilUpdateEnds();
        Assert.DoesNotContain(bed.Server.Requests, r => r.Contains("/GameRes/"));
        Assert.True(bed.Log.Has("更新完成"));
        Assert.Equal("999", File.ReadAllText(Path.Combine(bed.WritableAndroid, "Ver.dis")));
        // The new number is visible in the running process without another start, which shows that
        // the stored index was read again after the update.
        Assert.Equal(999, AssetBundleMgr.LastestAssetVersion);
        // The unchanged manifest bundle is the packaged one, and the stored table is the one in use.
        Assert.StartsWith(AssetBundleConst.StreamingABPath, AssetBundleMgr.Instance.GetAssetBundlePath("GameRes"));
        Assert.DoesNotContain(bed.Log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("AssetBundleMgr.Init()"));
        Assert.True(bed.StartUpReachedTheModule());
    }

    /// <summary>
    /// Each row breaks one file and names the log text that proves where the update stopped.
    /// Corrupt changes one byte and keeps the length, so a length check cannot notice it. Faults
    /// match on the end of the path, so a fault on "/Release.json" does not touch
    /// "/Release.json.sig".
    /// </summary>
    [Theory]
    [InlineData("/GatewayConfig.json", Fault.Garbage, "GatewayConfig.json is not the one of the signed release")]
    [InlineData("/GatewayConfig.json", Fault.NotFound, "DownloadMgr.GetRemoteDataAsync() => 请求文件出错")]
    [InlineData("/Release.json", Fault.NotFound, "DownloadMgr.GetRemoteDataAsync() => 请求文件出错")]
    [InlineData("/Release.json", Fault.Corrupt, "Release.json does not match its signature")]
    [InlineData("/Release.json", Fault.Redirect, "error:HTTP status 302")]
    [InlineData("/Release.json.sig", Fault.NotFound, "Release.json has no signature")]
    [InlineData("/Release.json.sig", Fault.Garbage, "Release.json does not match its signature")]
    [InlineData("/Ver.dis", Fault.Garbage, "Ver.dis is not the one of the signed release")]
    [InlineData("/Ver.dis", Fault.Corrupt, "Ver.dis is not the one of the signed release")]
    [InlineData("/Ver.dis", Fault.Truncate, "DownloadMgr.CheckRemote() => 当前已是最新的资源")]
    [InlineData("/ABAssetsInfo.dis", Fault.Garbage, "ABAssetsInfo.dis is not the one of the signed release")]
    [InlineData("/ABAssetsInfo.dis", Fault.Corrupt, "ABAssetsInfo.dis is not the one of the signed release")]
    [InlineData("/ABAssetsInfo.dis", Fault.NotFound, "could not be fetched; the pass fails")]
    public void AHostileServer_LeavesTheBundlesAsTheyWere_AndStartUpGoesOn(string path, Fault fault, string logged)
    {
        var bed = Bed();
        bed.Server.FailAlways(path, fault);
        bed.BootUntilUpdateEnds();
        // The expected text is passed again as the assert message, so a failing row shows which
        // log line was missing.
        Assert.True(bed.Log.Has(logged), logged);
        Assert.Empty(bed.WritableFiles());
        Assert.DoesNotContain(bed.Server.Requests, r => r.Contains("/GameRes/"));
        Assert.True(bed.StartUpReachedTheModule());
    }

    [Theory]
    [InlineData("/Ver.dis", Fault.Garbage)]
    [InlineData("/ABAssetsInfo.dis", Fault.Truncate)]
    [InlineData("/GatewayConfig.json", Fault.Stall)]
    public void AfterAnUpdate_AHostileServer_LeavesTheDownloadedTreeInUse(string path, Fault fault)
    {
        var trees = UpdateTrees.For(tree);
        var bed = Bed();
        // A clean update comes first, so that there is a downloaded tree for the later faults to
        // endanger.
        bed.RunUpdate();
        // The bytes are read here and now, so the snapshot holds the state before the second boot
        // and not the files as they are later.
        var before = bed.WritableFiles().ToDictionary(f => f, File.ReadAllBytes);

        // The server now offers a newer signed version, and misbehaves.
        bed.Server.Root = trees.SignedCopy(trees.NewerServer, "Ver.dis", "999"u8.ToArray());
        bed.Server.FailAlways(path, fault);
        // A stalled request gets no answer until the server is disposed, so only the client's
        // time-out can end it. With the manual clock the Stall row does not have to wait for that
        // in real time.
        bed.UseManualNetworkClock();
        bed.BootUntilUpdateEnds();

        // Both lists are sorted because the order of a file listing is not part of what is tested.
        // Equal names rule out added or removed files; the next check rules out changed contents.
        Assert.Equal(before.Keys.Order(), bed.WritableFiles().Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.True(AssetBundleMgr.Instance.AssetExists(UpdateTrees.NewLayout));
        Assert.True(bed.StartUpReachedTheModule());
    }

    [Fact]
    public void WithTheServerDown_StartUpGoesOnWithThePackagedBundles()
    {
        var bed = Bed();
        var url = bed.Server.BaseUrl;
        // Stopping the listener before the boot means that connections to the saved address find
        // nothing listening.
        bed.Server.Dispose();
        bed.BootUntilUpdateEnds(serverUrl: url);
        Assert.True(bed.Log.Has("DownloadMgr.GetRemoteDataAsync() => 请求文件出错，url:" + url));
        Assert.Empty(bed.WritableFiles());
        Assert.True(bed.StartUpReachedTheModule());
    }

    [Fact]
    public void WithoutAPublicKey_TheHotUpdateIsRefused()
    {
        var bed = Bed();
        // Replaces the bed's settings with defaults that carry no public key. This has to happen
        // before the boot.
        bed.Settings = new HostSettings();
        bed.BootUntilUpdateEnds();
        Assert.Contains(bed.Log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("the hot update is refused: no update public key is configured"));
        Assert.Empty(bed.Server.RequestsFor("/Ver.dis"));
        Assert.Empty(bed.WritableFiles());
    }

    [Fact]
    public void AnotherKey_IsNotTrusted()
    {
        var bed = Bed();
        // The private half is dropped: nothing on the server is signed with it, so the release
        // signature cannot match this public key.
        var (_, otherPublic) = Signer.CreateKeyPair();
        bed.Settings = new HostSettings { UpdatePublicKey = Signer.PublicKeySetting(otherPublic), IndexTimeOut = 2 };
        bed.BootUntilUpdateEnds();
        Assert.True(bed.Log.Has("Release.json does not match its signature"));
        // The signature of Release.json is checked before the files it covers are asked for, so a
        // failure there leaves GatewayConfig.json unrequested.
        Assert.Empty(bed.Server.RequestsFor("/GatewayConfig.json"));
        Assert.Empty(bed.WritableFiles());
    }

    [Fact]
    public void OfflineOrNotAllowed_TheServerIsNotContacted()
    {
        var bed = Bed();
        bed.BootUntilUpdateEnds(useRemote: false);
        // The whole record is empty, so not even Release.json was asked for; the loading view is
        // created all the same.
        Assert.Empty(bed.Server.Requests);
        Assert.NotNull(LoadingManager.Instance.View);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("sub/dir")]
    [InlineData("back\\slash")]
    [InlineData("spaced name")]
    public void ASignedTableNamingAnUnsafeBundle_IsRefusedWhole(string name)
    {
        var trees = UpdateTrees.For(tree);
        var table = File.ReadAllText(Path.Combine(UpdateTrees.VersionFolder(trees.NewerServer), "ABAssetsInfo.dis"));
        // The bad row is added after the valid rows and the table is signed again, so the
        // signature holds and only the check of the name can stop it. The existing table must end
        // with a line break, or the name would run into its last row.
        var bed = Bed(trees.SignedCopy(trees.NewerServer, "ABAssetsInfo.dis",
            Encoding.UTF8.GetBytes(table + name + "|0123456789abcdef0123456789abcdef|10|999|\n")));
        bed.BootUntilUpdateEnds();
        Assert.True(bed.Log.Has("which is not a safe file name; the whole table is refused"));
        // The valid rows include a changed bundle that would normally be fetched, so no request at
        // all shows that one bad name rejects the whole table.
        Assert.DoesNotContain(bed.Server.Requests, r => r.Contains("/GameRes/"));
        Assert.Empty(bed.WritableFiles());
    }

    [Fact]
    public void ASignedTableThatIsNotATable_EndsTheUpdateWithoutChanges()
    {
        var trees = UpdateTrees.For(tree);
        // The third field is the size, and "not-a-size" cannot be read as a number although the
        // file is correctly signed.
        var bed = Bed(trees.SignedCopy(trees.NewerServer, "ABAssetsInfo.dis", "ui|abc|not-a-size|3|UI/x\n"u8.ToArray()));
        bed.BootUntilUpdateEnds();
        Assert.True(bed.Log.Has("ABAssetsInfo.dis is not valid, the update ends"));
        // A single request shows that an unreadable table ends the update at once, whereas a
        // failing bundle leads to further passes that fetch the table again.
        Assert.Single(bed.Server.RequestsFor("/ABAssetsInfo.dis"));
        Assert.Empty(bed.WritableFiles());
    }

    [Theory]
    [InlineData(Fault.Corrupt)]
    [InlineData(Fault.Truncate)]
    [InlineData(Fault.NotFound)]
    [InlineData(Fault.Garbage)]
    public void ABundleThatFailsEveryAttempt_EndsTheUpdateAfterThreePasses_WithoutANewVersion(Fault fault)
    {
        var bed = Bed();
        bed.Server.FailAlways("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle), fault);
        bed.BootUntilUpdateEnds();
        // Three passes with three attempts each give 9 requests. The error is logged once per
        // pass, not per attempt, and the table is fetched once per pass, hence the two counts of 3
        // below.
        Assert.Equal(9, bed.Server.RequestsFor("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle)).Count);
        Assert.Equal(3, bed.Log.Texts.Count(t => t.StartsWith("DownloadMgr.StartDownloadAssets() => 下载文件出错,文件url:", StringComparison.Ordinal)));
        Assert.Equal(3, bed.Server.RequestsFor("/ABAssetsInfo.dis").Count);
        Assert.Empty(bed.WritableFiles());
        Assert.False(bed.Log.Has("更新完成"));
        Assert.False(bed.Log.Has("下载完成 " + AssetBundleConst.VersionFile));
        Assert.True(bed.StartUpReachedTheModule());
    }

    [Fact]
    public void AFailedPass_StoresNothing_AndTheNextUpdateTakesTheStagedBundlesWithoutFetchingThemAgain()
    {
        var trees = UpdateTrees.For(tree);
        // Works on a copy, because the loop adds files to the folder and the newer tree is used by
        // other tests too.
        var server = trees.CopyOf(trees.NewerServer);
        var folder = UpdateTrees.VersionFolder(server);
        var lines = new StringBuilder();
        for (int i = 1; i <= 12; i++)
        {
            var bytes = Encoding.UTF8.GetBytes("extra bundle " + i);
            var name = "extra" + i.ToString("00");
            File.WriteAllBytes(Path.Combine(folder, "GameRes", name + "_1"), bytes);
            // A row is name, MD5, size, file version and asset path: for i = 1 it is extra01, the
            // digest, 14, 1 and Extra/extra01. The version 1 must agree with the "_1" at the end
            // of the served file name above.
            lines.Append(name).Append('|').Append(MD5Util.OfBytes(bytes)).Append('|').Append(bytes.Length).Append("|1|Extra/").Append(name).Append('\n');
        }
        lines.Append(File.ReadAllText(Path.Combine(folder, "ABAssetsInfo.dis")));
        // The table must be written through WriteSigned, since an index file that does not match
        // the signed release is refused before any bundle is fetched.
        trees.WriteSigned(server, "ABAssetsInfo.dis", Encoding.UTF8.GetBytes(lines.ToString()));
        var bed = Bed(server);
        // Nine faults use up exactly three passes of three attempts, so the tenth request, made by
        // the second update, gets the real file.
        bed.Server.FailNext("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle), Enumerable.Repeat(Fault.Corrupt, 9).ToArray());
        bed.BootUntilUpdateEnds();

        // Three failed passes: the live store is untouched, the twelve completed bundles wait in the staging folder.
        Assert.False(File.Exists(Path.Combine(bed.WritableAndroid, "ABAssetsInfo.dis")));
        Assert.False(File.Exists(Path.Combine(bed.WritableAndroid, "Ver.dis")));
        Assert.False(Directory.Exists(Path.Combine(bed.WritableAndroid, "GameRes")));
        // One request each over three passes shows that later passes reuse the staged bundles. The
        // served name ends in "_1", the staged name does not.
        Assert.All(Enumerable.Range(1, 12), i => Assert.Single(bed.Server.RequestsFor("/GameRes/extra" + i.ToString("00") + "_1")));
        Assert.All(Enumerable.Range(1, 12), i => Assert.True(File.Exists(Path.Combine(BundleStore.StagingPath, "extra" + i.ToString("00")))));

        // The next update fetches only the bundle that failed, and takes all of them in at once.
        bed.RunUpdate();
        Assert.True(bed.Log.Has("更新完成"));
        // The count is still one after the second update, so the bundles now in the live folder
        // came from staging.
        Assert.All(Enumerable.Range(1, 12), i => Assert.Single(bed.Server.RequestsFor("/GameRes/extra" + i.ToString("00") + "_1")));
        Assert.All(Enumerable.Range(1, 12), i => Assert.True(File.Exists(Path.Combine(bed.WritableAndroid, "GameRes", "extra" + i.ToString("00")))));
        Assert.True(AssetBundleMgr.Instance.AssetExists("Extra/extra12"));
        // The folder may be gone or merely empty. The existence test comes first because listing a
        // missing folder throws.
        Assert.False(Directory.Exists(BundleStore.StagingPath) && Directory.EnumerateFiles(BundleStore.StagingPath).Any());
    }

    [Fact]
    public void ABundleRejectedForItsDigest_LeavesTheCopyThatWasThere()
    {
        var bed = Bed();
        var earlier = Path.Combine(bed.WritableAndroid, "GameRes", UpdateTrees.ChangedBundle);
        // The bed starts without this folder, and writing the file would throw if it did not
        // exist.
        Directory.CreateDirectory(Path.GetDirectoryName(earlier)!);
        File.WriteAllText(earlier, "an earlier download");
        // Corrupt keeps the size right, so the digest is the only thing that can reject the
        // download.
        bed.Server.FailAlways("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle), Fault.Corrupt);
        bed.BootUntilUpdateEnds();
        Assert.Equal("an earlier download", File.ReadAllText(earlier));
        // With only the earlier file present, neither the rejected bytes nor a new index file were
        // stored.
        Assert.Equal(new[] { earlier }, bed.WritableFiles());
        Assert.True(bed.Log.Has("error:MD5 mismatch: received "));
    }

    [Theory]
    [InlineData(Fault.NotFound, Fault.Corrupt)]
    [InlineData(Fault.Stall, Fault.Truncate)]
    public void AFailedAttempt_IsRetriedWithTheVersionedAddress_TheCacheQueryOnlyOnTheSecond(Fault first, Fault second)
    {
        var bed = Bed();
        bed.UseManualNetworkClock();
        var file = "/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle);
        // Two faults are queued, one per request, so the third attempt finds the queue empty and
        // is served normally.
        bed.Server.FailNext(file, first, second);
        bed.BootUntilUpdateEnds();
        // RequestsFor leaves the query out when matching but returns the full target, so all three
        // attempts are listed and the "?t=" of the second can be seen.
        var attempts = bed.Server.RequestsFor(file);
        Assert.Equal(3, attempts.Count);
        Assert.DoesNotContain("?", attempts[0]);
        Assert.Contains("?t=", attempts[1]);
        Assert.DoesNotContain("?", attempts[2]);
        Assert.True(bed.Log.Has("更新完成"));
        Assert.True(File.Exists(Path.Combine(bed.WritableAndroid, "GameRes", UpdateTrees.ChangedBundle)));
    }

    [Fact]
    public void TheIndexFilesStored_AreTheBytesVerifiedAtTheStart_NotASecondDownload()
    {
        var bed = Bed();
        // Should anything fetch the index files a second time, it would get garbage.
        bed.Server.FailNext("/ABAssetsInfo.dis", Fault.Serve, Fault.Garbage, Fault.Garbage);
        bed.Server.FailNext("/Ver.dis", Fault.Serve, Fault.Garbage, Fault.Garbage);
        bed.BootUntilUpdateEnds();
        Assert.True(bed.Log.Has("更新完成"));
        Assert.Equal(File.ReadAllBytes(bed.ServerFile("Ver.dis")), File.ReadAllBytes(Path.Combine(bed.WritableAndroid, "Ver.dis")));
        Assert.Equal(File.ReadAllBytes(bed.ServerFile("ABAssetsInfo.dis")), File.ReadAllBytes(Path.Combine(bed.WritableAndroid, "ABAssetsInfo.dis")));
    }

    [Fact]
    public void TheConfigReloadsUpdate_ShowsNoProgress_AndASecondRunHasNothingToDo()
    {
        var bed = Bed();
        // No boot runs in this test, so it creates the root object, sets the loader, initialises
        // the bundle manager and builds the loading view itself. The view must exist before the
        // update for its hidden state to be checked afterwards.
        _ = new SceneObject("TopRoot", typeof(Engine.UI.RectTransform));
        ResourceManager.SetLoader(new BundleResLoader());
        bed.Bed.Await(AssetBundleMgr.Instance.Init());
        bed.Bed.Await(LoadingManager.Instance.InitLoadingView());
        bed.RunUpdate(isShowProgress: false);
        Assert.True(bed.Log.Has("更新完成"));
        Assert.False(LoadingManager.Instance.View!.Object!.ActiveSelf);
        // Remembers how many requests the first run made, so that the check below skips them and
        // looks at the second run alone.
        var before = bed.Server.Requests.Count;
        bed.RunUpdate();
        Assert.True(bed.Log.Has("当前已是最新的资源"));
        Assert.DoesNotContain(bed.Server.Requests.Skip(before), r => r.Contains("/GameRes/") || r.Contains("ABAssetsInfo"));
    }

    /// <summary>
    /// Units step by 1024 and the fraction is cut off, not rounded: 1000 stays in bytes, 2048 /
    /// 1024 gives 2KB, and 5976883 / 1048576 is about 5.7 but shows as 5MB.
    /// </summary>
    [Theory]
    [InlineData(1000L, "1000B")]
    [InlineData(2048L, "2KB")]
    [InlineData(3145728L, "3MB")]
    [InlineData(5976883L, "5MB")]
    public void FormatFileSize_ShowsWholeUnits(long size, string text) => Assert.Equal(text, DownloadMgr.FormatFileSize(size));
}
