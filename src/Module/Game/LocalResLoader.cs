using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;
using Larkmoor.SDK.Appsflyer;
using Larkmoor.SDK.Common;
using Larkmoor.SDK.Facebook;
using Larkmoor.SDK.Firebase;
using Larkmoor.SDK.Ironsource;
using Larkmoor.SDK.ThinkingAnalytics;

namespace GameHotfix.Game;

/// <summary>The loading stage: shows the loading bar, starts the SDK bridges, the tunables, the game driver and the
/// saved records, counts the opening for analytics, switches to the scene "Game" and, once the 3-second bar is
/// full, asks for the home window.</summary>
public class LocalResLoader : GameHotfix.Framework.Singleton<LocalResLoader>
{
    /// <summary>The engine scene the stage switches to.</summary>
    public const string GameSceneName = "Game";

    /// <summary>Seconds of scaled time the loading bar takes to fill.</summary>
    public static float LoadingBarSeconds = 3f;

    private EGameLoadingState _state;
    private bool _sdkComplete;
    private bool _gameConfigComplete;
    private bool _gameMgrComplete;
    private bool _dbLoadComplete;
    private LoadingView? _loadingView;

    public LocalResLoader() => _state = EGameLoadingState.e_gls_null;

    public enum EGameLoadingState
    {
        e_gls_null = 1,
        e_gls_loading = 2,
        e_gls_complete = 3,
        e_gls_out = 4,
    }

    /// <summary>Where the stage is.</summary>
    public EGameLoadingState State => _state;

    /// <summary>The loading view, or null before it was opened.</summary>
    internal LoadingView? View => _loadingView;

    /// <summary>Clears the step flags and listens for "Event_CloseLoadingWindow".</summary>
    public void Init()
    {
        _sdkComplete = false;
        _gameConfigComplete = false;
        _gameMgrComplete = false;
        _dbLoadComplete = false;
        Global.AddEventListener("Event_CloseLoadingWindow", EventCloseLoadingWindow);
    }

    /// <summary>Runs every loading step in order. A step that fails is logged and ends the steps: the stage then
    /// stays where it is with the loading view shown.</summary>
    public void Load()
    {
        Say("Game Loading... Enter");
        _state = EGameLoadingState.e_gls_loading;
        try
        {
            OpenLoadingView();
            LoadingSDK();
            LoadingGameConfig();
            LoadingGameManager();
            LoadingDB();
        }
        catch (Exception e)
        {
            Logger.LogError("LocalResLoader.Load() => loading step failed: " + e);
        }
    }

    /// <summary>Starts the SDK bridges.</summary>
    public void LoadingSDK()
    {
        LMUtils.Initialize();
        LMUtils.Delegate.OnATTTrackDelegate = static _ => { };
        var convertion = new AppsflyerConvertionDelegate();
        convertion.OnConversionDataSuccess = OnConversionDataSuccess;
        AppsflyerSDK.Initialize(convertion);
        ThinkingAnalyticsSDK.Initialize();
        FacebookSDK.Initialize();
        FirebaseSDK.Initialize();
        IronsourceAndroidSDK.Initialize();
        _sdkComplete = true;
    }

    /// <summary>The tunables take the values of the "Constant" table.</summary>
    public void LoadingGameConfig()
    {
        ConstantHelper.Init();
        _gameConfigComplete = true;
    }

    /// <summary>Creates the game driver on the persistent object "GameManager".</summary>
    public void LoadingGameManager()
    {
        var go = new SceneObject("GameManager");
        go.AddComponent<GameManager>();
        EngineObject.DontDestroyOnLoad(go);
        _gameMgrComplete = true;
    }

    /// <summary>Reads the saved records, grants the first-run gift and starts the daily bookkeeping.</summary>
    public void LoadingDB()
    {
        var stored = Enum.GetValues<LocalDataType>().Select(t => t + (Engine.Storage.Preferences.HasKey(t.ToString()) ? " stored" : " new"));
        EngineLog.Log("LocalResLoader: saved records " + string.Join(", ", stored));
        LocalDataManager.Init();
        IapManager.I.StartStore();
        bool firstRun = LocalDataManager.UserData.InstallStatus;
        DataProcess.Install();
        DataProcess.Open();
        EngineLog.Log("LocalResLoader: saved records read (current level " + UserModel.Instance.GetCurLevel()
            + ", coins " + BagModel.Instance.Value(Constant.ItemID.Coin)
            + (firstRun ? ", first-run gift granted)" : ")"));
        _dbLoadComplete = true;
    }

    /// <summary>The per-frame step: counts the opening and switches scene once the steps are done, then asks for
    /// the home window once the bar is full.</summary>
    public void Update()
    {
        switch (_state)
        {
            case EGameLoadingState.e_gls_loading:
                if (_loadingView is null || !_sdkComplete || !_gameConfigComplete || !_gameMgrComplete || !_dbLoadComplete) return;
                CountOpening();
                Say("Game Loading... Completed");
                _state = EGameLoadingState.e_gls_complete;
                var load = GameEngine.Require().Scenes.LoadSceneAsync(GameSceneName, LoadSceneMode.Single);
                load.Completed += OnGameSceneLoaded;
                break;
            case EGameLoadingState.e_gls_complete:
                if (_loadingView is null || !_loadingView.IsComplete()) return;
                Say("Game Loading... Out");
                _state = EGameLoadingState.e_gls_out;
                Global.DispatchEvent("Event_OpenHomeWindow", null);
                break;
        }
    }

    private static void OnGameSceneLoaded(SceneLoadOperation load)
    {
        if (load.Scene is not null) EngineLog.Log("LocalResLoader: scene " + load.SceneName + " loaded");
    }

    public void EventCloseLoadingWindow(BaseEvent be) => _loadingView?.Close();

    public bool IsComplete() => _loadingView is not null && _sdkComplete && _gameConfigComplete && _gameMgrComplete && _dbLoadComplete;

    public bool IsCanOut() => _loadingView is not null && _loadingView.IsComplete();

    public void CloseLoadingWindow() => _loadingView?.Close();

    /// <summary>The attribution data's "media_source" (or "Organic") becomes the user property "Source".</summary>
    internal static void OnConversionDataSuccess(string? conversionData)
    {
        if (conversionData is null) return;
        string? source;
        try
        {
            using var document = JsonDocument.Parse(conversionData);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Logger.LogError("LocalResLoader.OnConversionDataSuccess() => conversion data is not a JSON object");
                return;
            }
            source = document.RootElement.TryGetProperty("media_source", out var media)
                ? (media.ValueKind == JsonValueKind.String ? media.GetString() : null)
                : "Organic";
        }
        catch (JsonException e)
        {
            Logger.LogError("LocalResLoader.OnConversionDataSuccess() => conversion data is not JSON: " + e.Message);
            return;
        }
        TrackEvent.I.Track(string.Empty).Add("Source", (object?)source!).UserSet(TrackPlatform.ThinkingAnalytics, TrackPlatform.Appsflyer, TrackPlatform.Firebase);
    }

    /// <summary>Counts this opening of the application and sends the user properties of the start.</summary>
    internal static void CountOpening()
    {
        var track = TrackModel.Instance;
        track.OpenAppCount += 1;
        track.LoginTime = Clock.Now.ToString(TrackModel.LoginTimeFormat, CultureInfo.InvariantCulture);
        int day = Clock.UtcNow.DayOfYear;
        if (day != track.LastLoginDay)
        {
            track.LastLoginDay = day;
            track.PlayDays += 1;
        }
        var properties = TrackEvent.I.Track(string.Empty);
        var user = LocalDataManager.UserData;
        if (user.isFirstOpen)
        {
            user.isFirstOpen = false;
            properties.Add("LoginTime", track.LoginTime).Add("GameVersion", Application.Version);
        }
        properties.Add("MaxLevel", UserModel.Instance.GetCurLevel())
            .Add("OpenNum", track.OpenAppCount)
            .Add("PlayDays", track.PlayDays)
            .UserSet(TrackPlatform.ThinkingAnalytics, TrackPlatform.Appsflyer, TrackPlatform.Firebase);
    }

    /// <summary>Takes over the object "uiLoading" when there is one, otherwise makes it under "TopRoot".</summary>
    private void OpenLoadingView()
    {
        var go = SceneObject.Find("uiLoading");
        if (go is not null)
        {
            go.SetActive(true);
        }
        else
        {
            var template = ResourceManager.LoadAssetSync<SceneObject>(ResPathUtils.GetUIPrefab("uiLoading"));
            if (template is null)
            {
                Logger.LogError("LocalResLoader.Load() => 找不到uiLoading显示对象");
                return;
            }
            go = SceneObject.Instantiate(template, SceneObject.Find("/TopRoot")?.Transform, false); // the top-level one
            go.Name = "uiLoading";
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalScale = Vector3.One;
        }
        _loadingView = new LoadingView();
        _loadingView.SetDisplayObject(go);
    }

    /// <summary>Writes a stage line also while the ordinary log is switched off.</summary>
    private static void Say(string text)
    {
        if (Logger.EnableLog) Logger.LogGreen(text);
        else EngineLog.Log(text);
    }

    /// <summary>The loading view: a text and a bar that fills in <see cref="LoadingBarSeconds"/>.</summary>
    public class LoadingView
    {
        private SceneObject? _loadingObject;
        private Text? _contentText;
        private Image? _barImage;

        public SceneObject? LoadingObject => _loadingObject;

        public Text? ContentText => _contentText;

        public Image? BarImage => _barImage;

        /// <summary>Binds the view's parts and starts filling the bar.</summary>
        public void SetDisplayObject(SceneObject go)
        {
            _loadingObject = go;
            _contentText = go.Transform.Find("ProgressBar/TextProgress")?.SceneObject.GetComponent<Text>();
            _barImage = go.Transform.Find("ProgressBar/ImageProgress")?.SceneObject.GetComponent<Image>();
            if (_contentText is not null) _contentText.Value = "Loading Local Resources...";
            if (_barImage is not null)
            {
                Tweens.Kill(_barImage);
                _barImage.FillAmount = 0f;
            }
            TweenHelper.NumberTo(LoadingBarSeconds, 0f, 1f, SetLoadingProgress, null).SetTarget(_barImage);
        }

        public void SetLoadingProgress(float pro)
        {
            if (_barImage is not null && !_barImage.IsDestroyed) _barImage.FillAmount = pro;
        }

        /// <summary>Whether the bar is full; a full bar's tweens are stopped.</summary>
        public bool IsComplete()
        {
            if (_barImage is null || _barImage.IsDestroyed || _barImage.FillAmount < 1f) return false;
            Tweens.Kill(_barImage);
            return true;
        }

        /// <summary>Stops the bar and hides the view (it is not destroyed).</summary>
        public void Close()
        {
            if (_barImage is not null) Tweens.Kill(_barImage);
            if (_loadingObject is not null && !_loadingObject.IsDestroyed) _loadingObject.SetActive(false);
        }
    }
}
