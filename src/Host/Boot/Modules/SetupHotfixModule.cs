using Engine.Resources;

namespace GameInit.Framework;

/// <summary>The second boot module: reads the module image (and symbols) from the bundles and loads it.</summary>
public class SetupHotfixModule : ModuleBase
{
    public static readonly string HotfixDll = "HotfixDll/HotFixDll.bytes";
    public static readonly string HotfixPDB = "HotfixDll/HotFixPDB.bytes";

    /// <summary>The entry class the module must contain.</summary>
    public const string EntryClassName = "GameHotfix.Game.HotfixEntry";

    protected override void OnEnter() => _ = Run();

    private async Task Run()
    {
        TextAsset? dll = null, pdb = null;
        if (SetUpConfig.Instance!.UseAssetBundle)
        {
            dll = await AssetBundleMgr.Instance.LoadAssetAsync<TextAsset>(HotfixDll);
            pdb = await AssetBundleMgr.Instance.LoadAssetAsync<TextAsset>(HotfixPDB);
        }
        if (dll is null)
        {
            Logger.LogError("热更代码加载失败");
            return;
        }
        var config = SetUpConfig.Instance!;
        HotFixManager.Load(config.HotFixType, dll.Bytes, config.OpenDebug && pdb is not null ? pdb.Bytes : null, EntryClassName);
        Exit();
    }
}
