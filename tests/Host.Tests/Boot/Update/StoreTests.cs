/*
 * Runs real updates against a loopback server and checks which bundle set is live, what was
 * requested and what is left in the writable folder. A test prepares a tampered server tree if it
 * needs one, then gets its bed from Bed(). RunUpdate reads the tables and downloads directly,
 * while BootUntilUpdateEnds boots a scene and waits for the update module to exit. OnUpdatedSet
 * and OnPackagedSet then tell which set AssetBundleMgr serves. The bed changes process-wide state
 * such as HostSettings.Current and the network clock, so Dispose has to run after each test to put
 * it back.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Update;

/// <summary>The writable store after updates: checked on every start, taken in as one commit, and fed only by
/// one signed release at a time.</summary>
[Collection(BuiltTreeCollection.Name)]
public sealed class StoreTests(BuiltTree tree) : IDisposable
{
    private UpdateBed? _bed;

    /// <summary>
    /// The bed is made at the first call and kept, so a server tree counts only when it is passed
    /// to that call. xUnit makes a new instance of the class for each test case, so no bed is
    /// carried over.
    /// </summary>
    private UpdateBed Bed(string? server = null) => _bed ??= new UpdateBed(tree, server);

    public void Dispose() => _bed?.Dispose();

    /// <summary>
    /// A bundle in use has its plain name, whereas the server's file name also carries the version
    /// (see ServedBundle).
    /// </summary>
    private static string Live(UpdateBed bed, string bundle) => Path.Combine(bed.WritableAndroid, "GameRes", bundle);

    /// <summary>
    /// Checks the table through the layout that only the newer build has, and the bundle's content
    /// through the node added to the panel.
    /// </summary>
    private static bool OnUpdatedSet() =>
        AssetBundleMgr.Instance.AssetExists(UpdateTrees.NewLayout)
        && AssetBundleMgr.Instance.LoadAssetSync<SceneObject>("UI/TestPanel.prefab")!.Transform.Find("Updated") is not null;

    /// <summary>
    /// Asks for more than the opposite of OnUpdatedSet: a new table over an old bundle, or the old
    /// panel loaded from the writable folder, fails both checks.
    /// </summary>
    private static bool OnPackagedSet() =>
        !AssetBundleMgr.Instance.AssetExists(UpdateTrees.NewLayout)
        && AssetBundleMgr.Instance.LoadAssetSync<SceneObject>("UI/TestPanel.prefab") is { } panel
        && panel.Transform.Find("Label") is not null && panel.Transform.Find("Updated") is null
        && AssetBundleMgr.Instance.GetAssetBundlePath(UpdateTrees.ChangedBundle).StartsWith(AssetBundleConst.StreamingABPath, StringComparison.Ordinal);

    public enum Damage { Truncated, Empty, Missing, BrokenEntry, OlderCopy, FolderInItsPlace, BundleFolderIsAFile }

    /// <summary>
    /// Each case damages the live copy after a good update, starts offline, then updates from the
    /// same server. The packaged set has to be served whole in between, because the new table does
    /// not fit the old bundle.
    /// </summary>
    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.BrokenEntry)]
    [InlineData(Damage.OlderCopy)]
    [InlineData(Damage.FolderInItsPlace)]
    [InlineData(Damage.BundleFolderIsAFile)]
    public void ADamagedStore_StartsOnThePackagedSet_AndTheNextUpdateFetchesTheBundleAgainAtTheSameVersion(Damage damage)
    {
        var bed = Bed();
        bed.RunUpdate();
        bed.Start();
        Assert.True(OnUpdatedSet());

        var live = Live(bed, UpdateTrees.ChangedBundle);
        var bytes = File.ReadAllBytes(live);
        switch (damage)
        {
            case Damage.Truncated: File.WriteAllBytes(live, bytes[..(bytes.Length / 2)]); break;
            case Damage.Empty: File.WriteAllBytes(live, []); break;
            case Damage.Missing: File.Delete(live); break;
            // Changes one byte a third of the way in and keeps the length, so a comparison of
            // sizes alone would not notice it.
            case Damage.BrokenEntry: bytes[bytes.Length / 3] ^= 0x21; File.WriteAllBytes(live, bytes); break;
            // The packaged copy is an intact bundle, so it is wrong only when measured against the
            // downloaded table.
            case Damage.OlderCopy: File.Copy(Path.Combine(tree.Packaged, "Android", "GameRes", UpdateTrees.ChangedBundle), live, overwrite: true); break;
            // Something exists at the path but it is no file, so the repair has to clear the
            // folder before the new bundle can go there.
            case Damage.FolderInItsPlace: File.Delete(live); Directory.CreateDirectory(live); break;
            case Damage.BundleFolderIsAFile:
                // Takes away the whole GameRes folder and puts a file under its name, so the
                // folder itself has to be made again.
                Directory.Delete(Path.GetDirectoryName(live)!, recursive: true);
                File.WriteAllText(Path.GetDirectoryName(live)!, "not a folder");
                break;
        }

        // An offline start: the whole packaged set, one error line, the bundle marked for download.
        bed.Start();
        Assert.True(OnPackagedSet());
        Assert.True(bed.Log.Has("AssetBundleMgr.Init() => the downloaded bundle " + UpdateTrees.ChangedBundle + " is damaged"));
        Assert.Contains(UpdateTrees.ChangedBundle, AssetBundleMgr.NeedsDownload);

        // Online, with the same version on the server: the marked bundle is fetched again and the set is whole.
        var before = bed.Server.RequestsFor("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle)).Count;
        bed.RunUpdate();
        Assert.True(bed.Log.Has("failed their check; fetching them again"));
        // Exactly one more request than before: the served name is unchanged because the version
        // is, and the first update had already fetched it once.
        Assert.Equal(before + 1, bed.Server.RequestsFor("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle)).Count);
        Assert.Empty(AssetBundleMgr.NeedsDownload);
        Assert.True(OnUpdatedSet());
        // A further start reads the tables from disk again, which shows that the repair was stored
        // and not only held in memory.
        bed.Start();
        Assert.True(OnUpdatedSet());
    }

    [Fact]
    public void ACommitCutOffAfterTheBundlesMovedIn_StartsOnTheOldSet_AndTheNextStartFinishesIt()
    {
        var bed = Bed();
        // A folder where the table file goes makes the commit fail after the bundles were moved in.
        var obstacle = Path.Combine(bed.WritableAndroid, "ABAssetsInfo.dis");
        // The child folder keeps the obstacle from being empty, so a plain non-recursive delete
        // cannot clear it out of the way.
        Directory.CreateDirectory(Path.Combine(obstacle, "in-the-way"));
        bed.RunUpdate();
        Assert.True(bed.Log.Has("the downloaded bundles could not be taken in"));
        Assert.False(bed.Log.Has("更新完成"));
        // The half-done state: the new bundle is in place and the journal is still there, yet the
        // packaged set is served because the table never arrived.
        Assert.True(File.Exists(Live(bed, UpdateTrees.ChangedBundle)));
        Assert.True(File.Exists(BundleStore.JournalFile));
        Assert.True(OnPackagedSet());

        Directory.Delete(obstacle, recursive: true);
        // Only a start, with no update run: the commit has to be finished from the journal and the
        // files already on disk.
        bed.Start();
        Assert.True(bed.Log.Has("BundleStore => an update was cut off while its bundles were moved in; finishing it"));
        Assert.False(File.Exists(BundleStore.JournalFile));
        Assert.False(Directory.Exists(BundleStore.PreviousPath));
        // The version file has arrived too, so the index files were taken in along with the
        // bundles.
        Assert.Equal(File.ReadAllBytes(bed.ServerFile("Ver.dis")), File.ReadAllBytes(Path.Combine(bed.WritableAndroid, "Ver.dis")));
        Assert.True(OnUpdatedSet());
    }

    /// <summary>
    /// The first three cases swap a file under an unchanged signed record, so the file no longer
    /// matches it. The last two sign a new record with the right key but a wrong claim in it, so
    /// the signature holds and only the claim can be refused.
    /// </summary>
    public enum Mix { VersionOfAnotherRelease, TableOfAnotherRelease, GatewayOfAnotherRelease, AnotherAppVersion, VersionNotTheReleases }

    [Theory]
    [InlineData(Mix.VersionOfAnotherRelease, "Ver.dis is not the one of the signed release")]
    [InlineData(Mix.TableOfAnotherRelease, "ABAssetsInfo.dis is not the one of the signed release")]
    [InlineData(Mix.GatewayOfAnotherRelease, "GatewayConfig.json is not the one of the signed release")]
    [InlineData(Mix.AnotherAppVersion, "published for the application version 0.9.0, not 1.0.0; it is refused")]
    [InlineData(Mix.VersionNotTheReleases, "but its release says 424242")]
    public void AMixedRelease_IsRefused_AndNothingIsStored(Mix mix, string logged)
    {
        var trees = UpdateTrees.For(tree);
        var server = trees.CopyOf(trees.NewerServer);
        var folder = UpdateTrees.VersionFolder(server);
        // The table copied from here belongs to a properly published release, just not to the one
        // whose record is served.
        var other = UpdateTrees.VersionFolder(trees.SameServer);
        switch (mix)
        {
            case Mix.VersionOfAnotherRelease: File.WriteAllText(Path.Combine(folder, "Ver.dis"), "999"); break;
            case Mix.TableOfAnotherRelease: File.Copy(Path.Combine(other, "ABAssetsInfo.dis"), Path.Combine(folder, "ABAssetsInfo.dis"), overwrite: true); break;
            case Mix.GatewayOfAnotherRelease: File.WriteAllText(Path.Combine(folder, "GatewayConfig.json"), """[{"ID":1,"Level":3,"Percent":100}]"""); break;
            case Mix.AnotherAppVersion: trees.WriteRelease(server, appVersion: "0.9.0"); break;
            case Mix.VersionNotTheReleases: trees.WriteRelease(server, resourceVersion: 424242); break;
        }
        var bed = Bed(server);
        bed.BootUntilUpdateEnds();
        Assert.True(bed.Log.Has(logged), logged);
        // The refusal comes before the first bundle request, and start-up still goes on to the
        // module with nothing written.
        Assert.DoesNotContain(bed.Server.Requests, r => r.Contains("/GameRes/"));
        Assert.Empty(bed.WritableFiles());
        Assert.True(bed.StartUpReachedTheModule());
    }

    [Fact]
    public void AReleaseOlderThanTheStoredOne_IsRefused()
    {
        var trees = UpdateTrees.For(tree);
        var bed = Bed(trees.SignedCopy(trees.NewerServer, "Ver.dis", "999"u8.ToArray()));
        bed.RunUpdate();
        Assert.Equal(999, AssetBundleMgr.LastestAssetVersion);
        var stored = bed.WritableFiles().ToDictionary(f => f, File.ReadAllBytes);

        // Same server object, other tree: the release now offered is correctly signed, and only
        // its version, lower than 999, speaks against it.
        bed.Server.Root = trees.NewerServer;
        bed.RunUpdate();
        Assert.True(bed.Log.Has("older than the local 999; it is refused"));
        // The one request belongs to the first run; the second is refused on the version, before
        // it asks for the table.
        Assert.Single(bed.Server.RequestsFor("/ABAssetsInfo.dis"));
        Assert.All(stored, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Equal(999, AssetBundleMgr.LastestAssetVersion);
    }

    /// <summary>
    /// The last number is how many requests stall. The table is asked for three times, so it costs
    /// 3 * 10 = 30 s, the other stalled files 10 s. An endless body keeps sending data and is
    /// stopped by the size limit of 4 MiB (4194304 bytes), so no clock time passes.
    /// </summary>
    [Theory]
    [InlineData("/Release.json", Fault.Stall, 1)]
    [InlineData("/Release.json", Fault.Endless, 0)]
    [InlineData("/GatewayConfig.json", Fault.Stall, 1)]
    [InlineData("/Ver.dis", Fault.StallAfterHeaders, 1)]
    [InlineData("/ABAssetsInfo.dis", Fault.StallAfterHeaders, 3)]
    public void AStallingIndexFile_CostsTheIdleTimeOutPerRequest(string path, Fault fault, int stalls)
    {
        var bed = Bed();
        // Has to come before Settings is assigned, because it replaces the settings with its own.
        bed.UseManualNetworkClock();
        // A whole-request limit far above the idle one, so only the idle time-out can end a stall this soon.
        bed.Settings = new HostSettings { UpdatePublicKey = bed.Trees.PublicKey, IndexTimeOut = 600 };
        bed.Server.FailAlways(path, fault);
        bed.BootUntilUpdateEnds();
        Assert.Equal(stalls, bed.Server.Stalls);
        Assert.Equal(stalls * bed.Settings.IdleTimeOut, bed.NetworkSecondsSpent);
        Assert.True(bed.Log.Has(fault == Fault.Endless ? "Response too large: more than 4194304 bytes" : "Request idle timeout: no data for 10 s"));
        // Leftovers in the staging folder are allowed; a file elsewhere would mean that part of an
        // unfinished update was taken in.
        Assert.True(bed.WritableFiles().All(f => f.Contains("/Staging/", StringComparison.Ordinal)), string.Join(", ", bed.WritableFiles()));
        Assert.True(bed.StartUpReachedTheModule());
    }

    [Fact]
    public void AStallingBundle_CostsTheIdleTimeOutPerAttempt_NotTheWholeTimeOuts()
    {
        var bed = Bed();
        bed.UseManualNetworkClock();
        bed.Server.FailAlways("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle), Fault.StallAfterHeaders);
        bed.BootUntilUpdateEnds();
        // Three attempts in each of three passes, each ended by 10 s without data instead of 120, 180 and 240 s.
        Assert.Equal(9, bed.Server.Stalls);
        // 9 stalls of 10 s each. Waiting for the whole time-outs would have cost 3 * (120 + 180 +
        // 240) = 1620 s.
        Assert.Equal(90, bed.NetworkSecondsSpent);
        // The limit of 240 s belongs to the third attempt of a pass, so three such lines stand for
        // three full passes.
        Assert.Equal(3, bed.Log.Texts.Count(t => t.Contains("设置的超时时间:240, error:Request idle timeout", StringComparison.Ordinal)));
        Assert.Empty(bed.WritableFiles());
    }

    [Fact]
    public void EachRetryOfABundle_GetsALongerWholeTimeOut()
    {
        var bed = Bed();
        bed.UseManualNetworkClock();
        // An idle time-out of 0 leaves only the whole-request limit to end a stall. The bed would
        // also move the clock by 0 s per stall, so the advances have to be queued below.
        bed.Settings = new HostSettings { UpdatePublicKey = bed.Trees.PublicKey, IdleTimeOut = 0 };
        var file = "/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle);
        // Three faults use up the three attempts of the first pass; the fourth request is answered
        // normally.
        bed.Server.FailNext(file, Fault.StallAfterHeaders, Fault.StallAfterHeaders, Fault.StallAfterHeaders);
        foreach (var seconds in new[] { 120, 180, 240 }) bed.StallAdvances.Enqueue(seconds);
        bed.BootUntilUpdateEnds();
        Assert.Equal(540, bed.NetworkSecondsSpent);
        Assert.True(bed.Log.Has("设置的超时时间:240, error:Request timeout"));
        // The second pass gets the bundle.
        Assert.Equal(4, bed.Server.RequestsFor(file).Count);
        Assert.True(bed.Log.Has("更新完成"));
    }

    /// <summary>
    /// With +1 the body ends one byte before the recorded size and fails the comparison; with -1 it
    /// runs one byte over the limit and is cut off.
    /// </summary>
    [Theory]
    [InlineData(1, "size mismatch")]
    [InlineData(-1, "Response too large")]
    public void ABundleOfAnotherSizeThanItsSignedRecord_IsNotTaken_EvenWithTheRightDigest(int sizeChange, string logged)
    {
        var trees = UpdateTrees.For(tree);
        var server = trees.CopyOf(trees.NewerServer);
        var tablePath = Path.Combine(UpdateTrees.VersionFolder(server), "ABAssetsInfo.dis");
        var lines = File.ReadAllLines(tablePath).Select(l =>
        {
            var f = l.Split('|');
            // Field 0 is the name and field 2 the size. The digest stays as it was, so the size
            // alone decides.
            if (f[0] == UpdateTrees.ChangedBundle) f[2] = (long.Parse(f[2]) + sizeChange).ToString();
            return string.Join('|', f);
        });
        // Signed again, so the table itself is accepted and the check reaches the bundle.
        trees.WriteSigned(server, "ABAssetsInfo.dis", Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n"));
        var bed = Bed(server);
        bed.BootUntilUpdateEnds();
        Assert.True(bed.Log.Has(logged), logged);
        Assert.False(bed.Log.Has("更新完成"));
        Assert.Empty(bed.WritableFiles());
    }

    [Fact]
    public void AnEndlessBundleBody_IsCutOffAtItsSignedSize()
    {
        var bed = Bed();
        bed.Server.FailAlways("/GameRes/" + bed.ServedBundle(UpdateTrees.ChangedBundle), Fault.Endless);
        bed.BootUntilUpdateEnds();
        // The separator belongs to the search text, so a bundle whose name merely begins with "ui"
        // does not match.
        var size = File.ReadAllLines(bed.ServerFile("ABAssetsInfo.dis")).Single(l => l.StartsWith(UpdateTrees.ChangedBundle + "|")).Split('|')[2];
        Assert.True(bed.Log.Has("Response too large: more than " + size + " bytes"));
        Assert.Empty(bed.WritableFiles());
    }

    [Fact]
    public void ABundleWhoseNewerRecordHasTheLocalDigest_IsNotFetched()
    {
        var trees = UpdateTrees.For(tree);
        var server = trees.CopyOf(trees.SameServer);
        var tablePath = Path.Combine(UpdateTrees.VersionFolder(server), "ABAssetsInfo.dis");
        // "sound" gets a newer version with the same bytes; the server has no file of that version.
        var lines = File.ReadAllLines(tablePath).Select(l => l.StartsWith("sound|", StringComparison.Ordinal)
            ? string.Join('|', l.Split('|').Select((f, i) => i == 3 ? "999" : f)) : l);
        // The table has to be written before WriteSigned, which makes the record from all index
        // files as they are then. Written later, it would no longer match its record.
        File.WriteAllText(tablePath, string.Join('\n', lines) + "\n");
        trees.WriteSigned(server, "Ver.dis", "999"u8.ToArray());
        var bed = Bed(server);
        bed.BootUntilUpdateEnds();
        Assert.DoesNotContain(bed.Server.Requests, r => r.Contains("/GameRes/"));
        Assert.True(bed.Log.Has("更新完成"));
        // The record is newer, but the bundle is still read from the packaged folder, since the
        // bytes there already have the right digest.
        Assert.StartsWith(AssetBundleConst.StreamingABPath, AssetBundleMgr.Instance.GetAssetBundlePath("sound"));
    }

    [Fact]
    public void ARefusedTable_EndsTheUpdate_WithoutAnotherPassOrACompletionLine()
    {
        var trees = UpdateTrees.For(tree);
        // The table is correctly signed, so it is refused for its content, and asking again could
        // not help.
        var bed = Bed(trees.SignedCopy(trees.NewerServer, "ABAssetsInfo.dis", "bad name|0123456789abcdef0123456789abcdef|1|9|\n"u8.ToArray()));
        bed.BootUntilUpdateEnds();
        Assert.Single(bed.Server.RequestsFor("/ABAssetsInfo.dis"));
        Assert.False(bed.Log.Has("更新完成"));
        Assert.False(bed.Log.Has("当前已是最新的资源"));
    }

    [Theory]
    [InlineData("nistP384")]
    [InlineData("nistP521")]
    public void AnUpdateKeyOfAnotherSize_IsRefused(string curve)
    {
        // A well-formed key exported in the usual form, so nothing but its size (384 or 521 bits)
        // can be the reason for the refusal.
        using var key = ECDsa.Create(ECCurve.CreateFromFriendlyName(curve));
        var setting = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        Assert.Null(UpdateSignature.FromSetting(setting, out var error));
        Assert.Contains("bits, a P-256 key is needed", error);
    }
}
