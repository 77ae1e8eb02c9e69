using System.Text;
using Engine.Net;

namespace GameInit.Framework;

/// <summary>The first boot module: installs the bundle loader, reads the local bundle tables, prepares the boot
/// loading view and, when the device is online and the hot update is allowed, fetches the signed release record and
/// the user-group table it vouches for, and runs the hot update when the player's group calls for it. Whatever the server does, it exits.</summary>
public class AssetBundleUpdateModule : ModuleBase
{
    protected override void OnEnter() => _ = Run();

    protected override void OnExit()
    {
        LoadingManager.Instance.HideLoading(true);
        base.OnExit();
    }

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
        try
        {
            await LoadingManager.Instance.InitLoadingView();
            DownloadMgr.Instance.Init();
            if (Network.Reachability != NetworkReachability.NotReachable && SetUpConfig.Instance.UseRemoteAssetBundle)
            {
                // The user-group table decides the config level and whether to update: it is taken only when it is
                // the one of the server's signed release.
                var release = await DownloadMgr.Instance.FetchReleaseAsync();
                var table = release is null ? null : await DownloadMgr.Instance.GetRemoteDataAsync(AssetBundleConst.GatewayFile);
                if (table is not null && !release!.Matches(AssetBundleConst.GatewayFile, table))
                {
                    Logger.LogError("AssetBundleUpdateModule => the remote " + AssetBundleConst.GatewayFile
                                    + " is not the one of the signed release; the user groups stay as they are and nothing is updated");
                }
                else if (table is not null)
                {
                    UserGroup.Instance.SetUserGroupData(Encoding.UTF8.GetString(table));
                    if (UserGroup.Instance.SelfNeedCheckDownload()) await DownloadMgr.Instance.StartDownload(true);
                }
            }
        }
        catch (Exception e)
        {
            // Whatever the server sent, start-up goes on with the bundles there are.
            Logger.LogError("AssetBundleUpdateModule => the hot update ended with an error, starting with the bundles there are: " + e.Message);
        }
        Exit();
    }
}
