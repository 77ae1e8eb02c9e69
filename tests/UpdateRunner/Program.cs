using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using GameInit.Framework;

// Usage:
//   UpdateRunner update PACKAGED WRITABLE SERVER_URL PUBLIC_KEY [STOP_AT_STEP]
//     Reads the local tables and runs one hot update against SERVER_URL. Prints "step N <what>" after each
//     step of the download pass and of the commit; with STOP_AT_STEP it waits there until it is killed.
//     Prints "done" at the end.
//   UpdateRunner verify PACKAGED WRITABLE [ROUNDS]
//     Times the start-up read of the tables with the check of every downloaded bundle.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: UpdateRunner update PACKAGED WRITABLE SERVER_URL PUBLIC_KEY [STOP_AT_STEP] | verify PACKAGED WRITABLE [ROUNDS]");
    return 2;
}

// Frames on a fake clock: nothing here waits for frame time, only for the network and the disk.
using var engine = new GameEngine(new FakeClock(), new HeadlessBackend());
FileRoots.Configure(args[1], args[2]);

T Run<T>(Task<T> task)
{
    while (!task.IsCompleted)
    {
        engine.RunFrames(1);
        if (!task.IsCompleted) engine.SyncContext.WaitForWork(TimeSpan.FromMilliseconds(50));
    }
    return task.GetAwaiter().GetResult();
}

void RunTask(Task task) => Run(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return 0; }, TaskScheduler.Default));

switch (args[0])
{
    case "update" when args.Length >= 5:
    {
        int stopAt = args.Length >= 6 ? int.Parse(args[5]) : -1;
        int steps = 0;
        BundleStore.StepTaken = what =>
        {
            steps++;
            Console.WriteLine("step " + steps + " " + what);
            Console.Out.Flush();
            // Held here until the parent kills the process.
            if (steps == stopAt) Console.In.ReadLine();
        };
        HostSettings.Current = new HostSettings { UpdatePublicKey = args[4] };
        RunTask(AssetBundleMgr.Instance.Init());
        DownloadMgr.Instance.Init(args[3]);
        RunTask(DownloadMgr.Instance.StartDownload(false));
        Console.WriteLine("done version=" + AssetBundleMgr.LastestAssetVersion);
        return 0;
    }
    case "verify":
    {
        // Times the check that every start makes of the downloaded bundles its table uses (size and MD5).
        int rounds = args.Length >= 4 ? int.Parse(args[3]) : 20;
        Logger.EnableLog = false;
        RunTask(AssetBundleMgr.Instance.Init());
        var table = AssetBundleUtils.DecodeStringPair(File.ReadAllBytes(AssetBundleConst.PersistentAbAssetFile), false);
        var used = table.Values.Where(r => AssetBundleMgr.Instance.GetAssetBundlePath(r.AbName).StartsWith(AssetBundleConst.PersistentABPath, StringComparison.Ordinal)).ToList();
        long bytes = used.Sum(r => r.FileSize);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++)
            foreach (var r in used)
                if (BundleCheck.Check(AssetBundleConst.PersistentABPath + "/" + r.AbName, r) is { } reason)
                    Console.WriteLine(r.AbName + ": " + reason);
        double perStart = watch.Elapsed.TotalMilliseconds / rounds;
        Console.WriteLine($"store: {used.Count} downloaded bundles in use, {bytes} bytes; their size and MD5 check: {perStart:0.00} ms per start (mean of {rounds})");
        return 0;
    }
    default:
        Console.Error.WriteLine("UpdateRunner: unknown command " + args[0]);
        return 2;
}
