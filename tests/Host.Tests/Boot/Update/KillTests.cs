using System.Diagnostics;
using System.Reflection;
using System.Text;
using GameInit.Framework;
using Host.Tests.Support;
using Xunit.Abstractions;

namespace Host.Tests.Boot.Update;

/// <summary>Updates run in a child process that is killed at random steps of the download and of the commit;
/// after each kill an offline start must find one whole set (the old or the new one, never a mix and never a
/// damaged bundle), and an online start must then complete the update.</summary>
[Collection(BuiltTreeCollection.Name)]
public sealed class KillTests(BuiltTree tree, ITestOutputHelper output)
{
    private const int ExtraBundles = 6;
    private const long OldVersion = 500, NewVersion = 999;

    private static readonly string RunnerPath = typeof(KillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "UpdateRunnerPath").Value!;

    private sealed record Servers(string Old, string New);

    private static Servers? _servers;

    // The old release: the newer build with extra bundles; the new one changes every extra bundle.
    private static Servers MakeServers(UpdateTrees trees)
    {
        if (_servers is not null) return _servers;
        string Release(string from, int fileVer, long version)
        {
            var server = trees.CopyOf(from);
            var folder = UpdateTrees.VersionFolder(server);
            var table = new StringBuilder(File.ReadAllText(Path.Combine(folder, "ABAssetsInfo.dis")));
            for (int i = 1; i <= ExtraBundles; i++)
            {
                var bytes = Encoding.UTF8.GetBytes("kill bundle " + i + " of version " + version + new string('.', 2000 * i));
                var name = "kill" + i.ToString("00");
                File.WriteAllBytes(Path.Combine(folder, "GameRes", name + "_" + fileVer), bytes);
                table.Append(name).Append('|').Append(MD5Util.OfBytes(bytes)).Append('|').Append(bytes.Length)
                     .Append('|').Append(fileVer).Append("|Extra/").Append(name).Append('\n');
            }
            File.WriteAllText(Path.Combine(folder, "ABAssetsInfo.dis"), table.ToString());
            trees.WriteSigned(server, "Ver.dis", Encoding.UTF8.GetBytes(version.ToString()));
            return server;
        }
        return _servers = new Servers(Release(trees.NewerServer, 1, OldVersion), Release(trees.NewerServer, 2, NewVersion));
    }

    [Fact]
    public void RandomKillsDuringUpdates_EveryTrialEndsOnAWholeStore()
    {
        var trees = UpdateTrees.For(tree);
        var servers = MakeServers(trees);
        int trials = int.TryParse(Environment.GetEnvironmentVariable("STORMVALE_KILL_TRIALS"), out var n) ? n : 16;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("STORMVALE_KILL_SEED"), out var s) ? s : 15;
        var random = new Random(seed);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        var points = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int trial = 0; trial < trials; trial++)
        {
            using var bed = new UpdateBed(tree, servers.Old);
            bed.RunUpdate();
            Assert.Equal(OldVersion, AssetBundleMgr.LastestAssetVersion);

            // Steps of the new update: each extra bundle staged, the journal, each kept and moved in, the table,
            // the version, the previous set and the journal dropped.
            int total = ExtraBundles * 3 + 5;
            int step = random.Next(1, total + 1);
            bool holdAtStep = random.Next(2) == 0;
            bed.Server.Root = servers.New;
            var killedAfter = RunChildAndKill(bed, step, holdAtStep);
            points[killedAfter] = points.GetValueOrDefault(killedAfter) + 1;

            // Offline start: one whole set.
            bed.Start();
            var context = $"trial {trial} (seed {seed}), killed after '{killedAfter}'" + (holdAtStep ? " (held)" : " (running)");
            Assert.True(AssetBundleMgr.NeedsDownload.Count == 0, context + ": damaged bundles " + string.Join(",", AssetBundleMgr.NeedsDownload));
            Assert.False(File.Exists(BundleStore.JournalFile), context);
            var version = AssetBundleMgr.LastestAssetVersion;
            Assert.True(version is OldVersion or NewVersion, context + ": version " + version);
            for (int i = 1; i <= ExtraBundles; i++)
            {
                var file = AssetBundleMgr.Instance.GetAssetBundlePath("kill" + i.ToString("00"));
                Assert.StartsWith(AssetBundleConst.PersistentABPath, file);
                Assert.Contains("of version " + version + ".", File.ReadAllText(file), StringComparison.Ordinal);
            }
            Assert.True(AssetBundleMgr.Instance.AssetExists(UpdateTrees.NewLayout), context);
            var outcome = version == NewVersion ? "new set" : "old set";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;

            // Online start: the update completes.
            bed.RunUpdate();
            Assert.Equal(NewVersion, AssetBundleMgr.LastestAssetVersion);
            Assert.Empty(AssetBundleMgr.NeedsDownload);
        }
        output.WriteLine($"{trials} trials (seed {seed}); outcomes after the offline start: "
                         + string.Join(", ", outcomes.Select(o => o.Key + " " + o.Value)) + "; kill points: "
                         + string.Join(", ", points.Select(p => p.Key + " " + p.Value)));
    }

    // Runs the update in the child and kills it after the given step (waiting there, or while it runs on);
    // returns the last step the child reported.
    private string RunChildAndKill(UpdateBed bed, int step, bool holdAtStep)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { RunnerPath, "update", tree.Packaged, bed.Bed.Writable, bed.Server.BaseUrl, bed.Trees.PublicKey, holdAtStep ? step.ToString() : "-1" })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        string last = "nothing";
        string? line;
        var seen = new StringBuilder();
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            seen.AppendLine(line);
            if (line.StartsWith("done", StringComparison.Ordinal)) { last = "the end"; break; }
            if (!line.StartsWith("step ", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', 3);
            last = parts[2];
            if (int.Parse(parts[1]) >= step) break;
        }
        try { child.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        child.WaitForExit();
        // A child that reported nothing did not run the update at all: that is a fault of the test set-up.
        Assert.True(last != "nothing", "the update runner reported no step:\n" + seen + errors);
        return last;
    }
}
