using Engine.Core;
using Engine.Storage;
using GameInit.Framework;

namespace Host.Tests.Support;

/// <summary>A headless engine whose packaged root is the built tree and whose writable root is a fresh folder,
/// with the host's process-wide boot state put back to its start.</summary>
public sealed class BootBed : IDisposable
{
    private readonly Engine.Tests.TestEngine _engine;

    public BootBed(BuiltTree tree)
    {
        _engine = new Engine.Tests.TestEngine();
        FileRoots.Configure(tree.Packaged, _engine.DataFolder);
        ResourceManager.ResetForTests();
        // Each test is a new device: the writable version and loads cut off by an earlier test are forgotten.
        AssetBundleMgr.ResetForTests();
        HotFixManager.ResetForTests();
        SpriteAtlasMgr.ResetForTests();
        LoadingManager.Instance.ResetForTests();
        Logger.EnableLog = true;
        Log = new LogCapture();
    }

    /// <summary>A bed whose resource facade reads the built tree's bundles (loader set, bundle tables read).</summary>
    public static BootBed WithBundleLoader(BuiltTree tree)
    {
        var bed = new BootBed(tree);
        try
        {
            ResourceManager.SetLoader(new BundleResLoader());
            bed.Await(AssetBundleMgr.Instance.Init());
            return bed;
        }
        catch
        {
            bed.Dispose();
            throw;
        }
    }

    public LogCapture Log { get; }
    public GameEngine Engine => _engine.Engine;
    public FakeClock Clock => _engine.Clock;
    public string Writable => _engine.DataFolder;

    public void Frames(int n = 1) => _engine.Frames(n);

    /// <summary>Runs frames until the task is done. Between frames it waits for file or network work that
    /// completes off the frame loop to post its continuation (bounded, so a stuck task fails the test).</summary>
    public T Await<T>(Task<T> task, int maxFrames = 600)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        for (int i = 0; i < maxFrames && !task.IsCompleted && DateTime.UtcNow < deadline; i++)
        {
            _engine.Frames(1);
            if (!task.IsCompleted) Engine.SyncContext.WaitForWork(TimeSpan.FromSeconds(1));
        }
        Assert.True(task.IsCompleted, "the task did not finish on the frame loop");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, int maxFrames = 600) => Await(task.ContinueWith(static _ => 0, TaskScheduler.Default), maxFrames);

    public void Dispose()
    {
        Log.Dispose();
        // Start-up opens the preference store in this bed's writable root; the next bed gets its own.
        Preferences.Close();
        _engine.Dispose();
        FileRoots.Configure(null, null);
    }
}
