using GameHotfix.Framework;
using GameInit.Framework;
using Larkmoor.SDK.Ads.Common;

namespace GameHotfix.Game;

/// <summary>
/// The one way the screens reach adverts: names the placement, checks readiness, reports to analytics and hands the
/// request to the advert bridge. Players who bought the no-ads product see no interstitials and no banner; rewarded
/// adverts stay available to them. An error of the bridge is logged and never reaches the caller: a readiness query
/// that fails reads as not ready, and a show that fails answers the caller at once as not watched.
/// </summary>
public class AdsUtils
{
    /// <summary>The global event of a short message to the player.</summary>
    public const string EVENT_TOAST = "EVENT_TOAST";

    /// <summary>The toast text of a rewarded advert asked for while none is loaded.</summary>
    public const string AdsLoadingText = "Ads loading...";

    /// <summary>The close status of a rewarded advert watched to its reward.</summary>
    public const string SuccessStatus = "succ";

    /// <summary>The status a caller gets when the bridge could not show an advert.</summary>
    public const string FailedStatus = "fail";

    private static AdsUtils? _instance;
    private bool _registered;

    /// <summary>The single instance; its creation registers the advert listeners on the bridge (and, when the bridge
    /// had not started then, the first use after it has).</summary>
    public static AdsUtils I
    {
        get
        {
            if (_instance == null)
            {
                _instance = new AdsUtils();
                ToastView.Init();
            }
            if (!_instance._registered)
            {
                _instance.RegisterAdImpression();
            }
            return _instance;
        }
    }

    /// <summary>Whether a rewarded advert is loaded, asked of the bridge at every read; false when the bridge fails.</summary>
    public bool IsReadyRewardAd
    {
        get
        {
            try
            {
                return AdvertisingProxy.IsReadyRewardAd();
            }
            catch (Exception e)
            {
                Logger.LogError("AdsUtils.IsReadyRewardAd => the advert bridge failed: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>Whether an interstitial is loaded, asked of the bridge at every read; false when the bridge fails.</summary>
    public bool IsReadyInterstitial
    {
        get
        {
            try
            {
                return AdvertisingProxy.IsReadyInterstitial();
            }
            catch (Exception e)
            {
                Logger.LogError("AdsUtils.IsReadyInterstitial => the advert bridge failed: " + e.Message);
                return false;
            }
        }
    }

    /// <summary>
    /// Shows a rewarded advert for the placement. <paramref name="callback"/> gets true when the advert was watched to
    /// its reward. With no advert loaded the player is told "Ads loading..." and the callback is never called.
    /// </summary>
    public void ShowRewardAds(AdPlacement placement, Action<bool>? callback)
    {
        string name = placement.ToString();
        bool ready = IsReadyRewardAd;
        TrackLogic.TrackClickWatchVideo(name, ready);
        if (!ready)
        {
            Global.DispatchEvent(EVENT_TOAST, AdsLoadingText);
            return;
        }
        var request = new RewardRequest(name, callback);
        try
        {
            AdvertisingProxy.ShowRewardAds(request.OnClose, name);
        }
        catch (Exception e)
        {
            Logger.LogError("AdsUtils.ShowRewardAds => the advert bridge failed for " + name + ": " + e.Message);
            request.Abandon();
        }
    }

    /// <summary>
    /// Shows an interstitial for the placement; <paramref name="callback"/> gets the close status. After the no-ads
    /// product the callback gets "succ" at once and nothing is shown or tracked; with none loaded nothing happens.
    /// </summary>
    public void ShowInterstitialAds(AdPlacement placement, Action<string>? callback)
    {
        if (IsRemoveAds())
        {
            callback?.Invoke(SuccessStatus);
            return;
        }
        string name = placement.ToString();
        bool ready = IsReadyInterstitial;
        TrackLogic.TrackClickInterstitial(name, ready);
        if (!ready)
        {
            return;
        }
        var request = new InterstitialRequest(this, name, callback);
        try
        {
            AdvertisingProxy.ShowInterstitialAds(request.OnClose, name);
        }
        catch (Exception e)
        {
            Logger.LogError("AdsUtils.ShowInterstitialAds => the advert bridge failed for " + name + ": " + e.Message);
            request.Abandon();
        }
    }

    /// <summary>Shows the banner unless adverts were removed.</summary>
    public void ShowBanner()
    {
        if (IsRemoveAds())
        {
            return;
        }
        try
        {
            AdvertisingProxy.ShowBanner();
        }
        catch (Exception e)
        {
            Logger.LogError("AdsUtils.ShowBanner => the advert bridge failed: " + e.Message);
        }
    }

    /// <summary>Hides the banner, whatever was bought.</summary>
    public void HideBanner()
    {
        try
        {
            AdvertisingProxy.HideBanner();
        }
        catch (Exception e)
        {
            Logger.LogError("AdsUtils.HideBanner => the advert bridge failed: " + e.Message);
        }
    }

    /// <summary>Registers the load and impression listeners of rewarded adverts and of the banner; only the banner's
    /// impression is reported.</summary>
    public void RegisterAdImpression()
    {
        var proxy = AdvertisingProxy.Instance;
        if (proxy == null)
        {
            return;
        }
        proxy.RegisterRewardListener(OnRewardLoaded, OnRewardImpression);
        proxy.RegisterBannerListener(OnBannerLoaded, OnBannerImpression);
        _registered = true;
    }

    private static bool IsRemoveAds()
    {
        var user = LocalDataManager.UserData;
        return user != null && user.isRemoveAds;
    }

    private void OnRewardLoaded(string responseId)
    {
    }

    private void OnRewardImpression(string impressionData)
    {
    }

    private void OnBannerLoaded(string responseId)
    {
    }

    private void OnBannerImpression(string impressionData) => TrackLogic.TrackShowBanner();

    /// <summary>One rewarded request: its placement and the caller's callback until the advert closes.</summary>
    private sealed class RewardRequest
    {
        private readonly string _placement;
        private Action<bool>? _callback;

        public RewardRequest(string placement, Action<bool>? callback)
        {
            _placement = placement;
            _callback = callback;
        }

        public void OnClose(string status)
        {
            var callback = _callback;
            _callback = null;
            callback?.Invoke(status == SuccessStatus);
            TrackLogic.TrackkWatchVideo(_placement);
        }

        public void Abandon()
        {
            var callback = _callback;
            _callback = null;
            callback?.Invoke(false);
        }
    }

    /// <summary>One interstitial request: its placement and the caller's callback until the advert closes.</summary>
    private sealed class InterstitialRequest
    {
        private readonly AdsUtils _owner;
        private readonly string _placement;
        private Action<string>? _callback;

        public InterstitialRequest(AdsUtils owner, string placement, Action<string>? callback)
        {
            _owner = owner;
            _placement = placement;
            _callback = callback;
        }

        public void OnClose(string status)
        {
            var callback = _callback;
            _callback = null;
            callback?.Invoke(status);
            TrackLogic.TrackFinishInterstitial(_placement, _owner.IsReadyInterstitial);
        }

        public void Abandon()
        {
            var callback = _callback;
            _callback = null;
            callback?.Invoke(FailedStatus);
        }
    }
}
