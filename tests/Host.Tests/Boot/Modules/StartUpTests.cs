/*
 * Runs the whole start-up path from a first scene to a running module. Loading the scene creates
 * SetUpConfig, which applies its settings and queues the two boot modules; engine frames then
 * carry the update module and the hotfix module through their work. The tests follow this through
 * the captured log, because the steps finish after an unknown number of frames. One test uses the
 * packaged bundles, the other puts a newer writable tree without the module in front of them.
 */
using Engine.Core;
using Engine.Scenes;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Modules;

[Collection(BuiltTreeCollection.Name)]
public sealed class StartUpTests(BuiltTree tree) : IDisposable
{
    private readonly BootBed _bed = new(tree);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// OpenDebug and UseAssetBundle are given the opposite of the values expected after loading,
    /// which proves that start-up overrides them. The two remote fields must come through
    /// unchanged.
    /// </summary>
    private const string FirstScene = """
        { "name": "Boot", "nodes": [ { "name": "Config", "components": [ { "type": "GameInit.Framework.SetUpConfig",
          "fields": { "OpenDebug": true, "UseAssetBundle": false, "UseRemoteAssetBundle": true, "GameAssetRemoteUrl": "https://updates.test/x" } } ] } ] }
        """;

    private void RunUntil(Func<bool> done) => Engine.Tests.TestEngine.RunUntil(_bed.Engine, done);

    [Fact]
    public void StartUp_ForcesItsSettings_RunsBothBootModules_AndLoadsTheModuleFromTheBundles()
    {
        _bed.Engine.Scenes.AddSource(name => name == "Boot" ? SceneDocument.Parse(FirstScene, "boot.json") : null);
        // LoadNow loads the scene at once, so the settings and the queue can be checked before any
        // frame is run.
        Assert.NotNull(_bed.Engine.Scenes.LoadNow("Boot"));
        var config = SetUpConfig.Instance!;
        Assert.False(config.OpenDebug);
        Assert.True(config.UseAssetBundle);
        Assert.Equal(LoadDllType.Interpreter, config.HotFixType);
        Assert.True(config.UseRemoteAssetBundle);
        Assert.Equal("https://updates.test/x", config.GameAssetRemoteUrl);
        Assert.False(Logger.EnableLog);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(new[] { typeof(AssetBundleUpdateModule), typeof(SetupHotfixModule) }, ModuleManager.Instance.Queue.Select(m => m.GetType()));

        RunUntil(() => _bed.Log.Has("entry:OnFrame"));
        var order = _bed.Log.Texts.Where(t => t.StartsWith("Boot module entered") || t.StartsWith("entry:")).ToList();
        // Exact order matters: the update module has to be entered before the hotfix module, and
        // the entry's hooks come only after both.
        Assert.Equal(new[] { "Boot module entered: AssetBundleUpdateModule", "Boot module entered: SetupHotfixModule",
            "entry:OnCreated", "entry:OnStarted", "entry:OnFrame" }, order);
        Assert.Empty(ModuleManager.Instance.Queue);
        Assert.NotNull(SceneObject.Find("HotFixManager"));
        Assert.IsType<HotFixBaseAdapter.Adaptor>(HotFixManager.Entry); // the module runs interpreted
    }

    [Fact]
    public void AMissingModuleImage_StopsStartUpWithItsError()
    {
        // A writable tree that is newer than the packaged one and has no module bundle.
        var android = Path.Combine(_bed.Writable, "Android");
        Directory.CreateDirectory(Path.Combine(android, "GameRes"));
        // The resource manifest is copied so that the tree lacks only the module, and the failure
        // comes from that and not from an earlier step.
        File.Copy(Path.Combine(tree.Packaged, "Android", "GameRes", "GameRes"), Path.Combine(android, "GameRes", "GameRes"));
        // A version number this high makes the writable tree count as newer than the packaged one.
        File.WriteAllText(Path.Combine(android, "Ver.dis"), "999999999999");
        // Dropping the lines with "HotfixDll/" removes the module from the asset table, so looking
        // it up finds no entry.
        var table = File.ReadAllLines(Path.Combine(tree.Packaged, "Android", "ABAssetsInfo.dis")).Where(l => !l.Contains("HotfixDll/"));
        File.WriteAllText(Path.Combine(android, "ABAssetsInfo.dis"), string.Join("\n", table) + "\n");

        _bed.Engine.Scenes.AddSource(name => name == "Boot" ? SceneDocument.Parse(FirstScene, "boot.json") : null);
        _bed.Engine.Scenes.LoadNow("Boot");
        RunUntil(() => _bed.Log.Has("热更代码加载失败"));
        Assert.True(_bed.Log.Has("热更代码加载失败"));
        // The failed module does not exit, so it remains current and no driver object is created.
        Assert.IsType<SetupHotfixModule>(ModuleManager.Instance.Current);
        Assert.Null(SceneObject.Find("HotFixManager"));
    }
}
