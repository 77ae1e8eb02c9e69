using Engine.Core;
using GameHotfix.Game;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>The game driver on the persistent object "GameManager": starts the home controller and the
/// background music before its first frame and advances the seconds timers and the advert cool-downs every frame.</summary>
public class GameManager : Behaviour
{
    private static GameManager? _instance;

    /// <summary>The driver, or null before it is created and after it is destroyed.</summary>
    public static GameManager? Instance => _instance;

    protected override void OnCreated()
    {
        if (_instance is not null)
        {
            Logger.LogPurple("GameManager Instance != null!!!");
            return;
        }
        _instance = this;
    }

    protected override void OnStarted()
    {
        GameHome.Instance.Init();
        // The player's music switch holds from the first frame on; the settings dialog turns it back on.
        var user = LocalDataManager.UserData;
        if (user is null || user.isOpenMusic) SoundManager.Instance.PlayBackGroundSound("BGM", true);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        TimerManager.Instance.Update(dt);
        ConstantHelper.UpdateGameingInterstitialAds(dt);
        ConstantHelper.UpdateInterstitialAds(dt);
    }

    protected override void OnDestroyed()
    {
        TimerManager.Instance.Destroy();
        GameHome.Instance.Destroy();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
