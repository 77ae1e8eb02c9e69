namespace GameInit.Framework;

/// <summary>The first boot module: installs the bundle loader and reads the local bundle tables.</summary>
public class AssetBundleUpdateModule : ModuleBase
{
    protected override void OnEnter() => _ = Run();

    private async Task Run()
    {
        if (!SetUpConfig.Instance!.UseAssetBundle)
        {
            Exit();
            return;
        }
        ResourceManager.SetLoader(new BundleResLoader());
        try
        {
            await AssetBundleMgr.Instance.Init();
        }
        catch (Exception e) when (e is IOException or FormatException or OverflowException or UnauthorizedAccessException)
        {
            // Without readable packaged tables nothing can be loaded: start-up stops here.
            Logger.LogError("AssetBundleUpdateModule => the packaged bundle tables could not be read: " + e.Message);
            return;
        }
        await LoadingManager.Instance.InitLoadingView();
        Exit();
    }

    protected override void OnExit()
    {
        LoadingManager.Instance.HideLoading(true);
        base.OnExit();
    }
}
