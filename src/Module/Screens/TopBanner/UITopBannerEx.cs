using Engine.Core;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The resource bar at the top of the home window and of several dialogs: stars, coins and lives, each with its
/// figure, icon and an add button that opens the shop. Every screen that owns one creates it once under its own
/// root with <see cref="Create"/> and shows it with the slots it wants.
/// </summary>
[RequiredChildPaths("UI/uiTopBannerEx",
    "TopPanel/Items/uiHeart", "TopPanel/Items/uiHeart/UIAddHeartBtn", "TopPanel/Items/uiHeart/uiTxtValue", "TopPanel/Items/uiHeart/uiIcon",
    "TopPanel/Items/uiStar", "TopPanel/Items/uiStar/UIAddStarBtn", "TopPanel/Items/uiStar/uiTxtValue",
    "TopPanel/Items/uiCoin", "TopPanel/Items/uiCoin/UIAddCoinBtn", "TopPanel/Items/uiCoin/uiTxtValue",
    "AniContent")]
public class UITopBannerEx : UIBaseView
{
    /// <summary>The slots of the bar.</summary>
    public enum Banner
    {
        Star = 0,
        Coin = 1,
        Life = 2,
    }

    private SceneObject? _uiHeart;
    private Button? _uIAddHeartBtn;
    private SceneObject? _uiStar;
    private Button? _uIAddStarBtn;
    private SceneObject? _uiCoin;
    private Button? _uIAddCoinBtn;
    private SceneObject? _aniContent;
    private List<Banner> _bannerTypes = new List<Banner>();
    private uint timerHeap;
    private Action? _lifeTick;
    private int _scrollNumber;
    private int _scrollEnd;
    private int _scrollFirst;
    private int _scrollLater;
    private bool _scrollStarted;
    private Text? _scrollText;

    /// <summary>The slots the last show asked for.</summary>
    public IReadOnlyList<Banner> BannerTypes => _bannerTypes;

    /// <summary>Makes a bar under <paramref name="parent"/>; it is not shown yet.</summary>
    public static async Task<UITopBannerEx> Create(RectTransform? parent)
    {
        var go = await ResourceManager.ConstructObjAsync(AssetPathUtils.GetUIPrefab("uiTopBannerEx"));
        var bar = new UITopBannerEx();
        bar.SetDisplayObject(go);
        bar.SetParent(parent);
        return bar;
    }

    public override void ParseComponent()
    {
        _uiHeart = Find("TopPanel/Items/uiHeart");
        _uIAddHeartBtn = Find<Button>("TopPanel/Items/uiHeart/UIAddHeartBtn");
        _uiStar = Find("TopPanel/Items/uiStar");
        _uIAddStarBtn = Find<Button>("TopPanel/Items/uiStar/UIAddStarBtn");
        _uiCoin = Find("TopPanel/Items/uiCoin");
        _uIAddCoinBtn = Find<Button>("TopPanel/Items/uiCoin/UIAddCoinBtn");
        _aniContent = Find("AniContent");
    }

    public override void ParseComponentExt()
    {
        ListenButton(_uIAddHeartBtn, ClickShopBtn);
        ListenButton(_uIAddCoinBtn, ClickShopBtn);
        ListenButton(_uIAddStarBtn, ClickShopBtn);
    }

    public override void RegisterEvent()
    {
        Global.AddEventListener("OnRefreshCoin", OnRefreshCoin);
        Global.AddEventListener("OnRefreshStar", OnRefreshStar);
        Global.AddEventListener("OnIapSuccess", OnIapSuccess);
    }

    public override void UnRegisterEvent()
    {
        Global.RemoveEventListener("OnRefreshCoin", OnRefreshCoin);
        Global.RemoveEventListener("OnRefreshStar", OnRefreshStar);
        Global.RemoveEventListener("OnIapSuccess", OnIapSuccess);
        Tweens.Kill(this);
    }

    /// <summary>Shows exactly the <see cref="Banner"/> values among the arguments, and refreshes them.</summary>
    public override void Refresh(object[] arg)
    {
        _bannerTypes = new List<Banner>();
        for (int i = 0; i < arg.Length; i++)
        {
            if (arg[i] is Banner banner) _bannerTypes.Add(banner);
        }
        OnRefreshCoin(null);
        OnRefreshStar(null);
        OnRefreshLife(null);
    }

    public void OnRefreshCoin(BaseEvent? evt)
    {
        SetText(_uiCoin, string.Format("{0}", BagModel.Instance.Value(Constant.ItemID.Coin)));
        if (_uiCoin != null) _uiCoin.SetActive(_bannerTypes.Contains(Banner.Coin));
    }

    public void OnRefreshStar(BaseEvent? evt)
    {
        SetText(_uiStar, string.Format("{0}", BagModel.Instance.Value(Constant.ItemID.Star)));
        if (_uiStar != null) _uiStar.SetActive(_bannerTypes.Contains(Banner.Star));
    }

    /// <summary>A purchase redraws coins and lives (not stars).</summary>
    public void OnIapSuccess(BaseEvent? evt)
    {
        OnRefreshCoin(null);
        OnRefreshLife(null);
    }

    /// <summary>Lives read "FULL", or count down the unlimited lives once a second with their own icon.</summary>
    public void OnRefreshLife(BaseEvent? evt)
    {
        _ = RefreshLife();
    }

    private async Task RefreshLife()
    {
        if (_uiHeart != null) _uiHeart.SetActive(_bannerTypes.Contains(Banner.Life));
        TimerHeap.DelTimer(timerHeap);
        timerHeap = 0;
        string sprite;
        if (BagModel.Instance.IsNoOverdue(Constant.ItemID.InfiniteLife))
        {
            _lifeTick ??= LifeTick;
            timerHeap = TimerHeap.AddTimer(0, 1000, _lifeTick);
            sprite = "icon_prop_infiniteheart";
        }
        else
        {
            SetText(_uiHeart, "FULL");
            sprite = "icon_common_heart";
        }
        var icon = _uiHeart != null ? _uiHeart.Transform.Find("uiIcon") : null;
        var image = icon != null ? icon.SceneObject.GetComponent<Image>() : null;
        var loaded = await SpriteAtlasMgr.Instance.LoadSprite("Icon", sprite);
        if (image != null && loaded != null) image.Sprite = loaded;
    }

    private void LifeTick()
    {
        SetText(_uiHeart, GetEndTimeStr(Constant.ItemID.InfiniteLife));
        if (!BagModel.Instance.IsNoOverdue(Constant.ItemID.InfiniteLife)) OnRefreshLife(null);
    }

    /// <summary>The unlimited time left of an item as "1h 2m 5s" (parts that are zero left out); empty when none is left.</summary>
    public string GetEndTimeStr(Constant.ItemID id)
    {
        long r = BagModel.Instance.GetInfinitePropTime(id) - BagModel.Instance.GetCurrTime();
        if (r <= 0) return "";
        long h = r / 3600;
        long m = r % 3600 / 60;
        long s = r % 60;
        string text = "";
        if (r >= 3600) text = text + h + "h ";
        if (m > 0) text = text + m + "m ";
        if (s > 0) text = text + s + "s";
        return text;
    }

    /// <summary>Counts the slot's figure up from <paramref name="startNum"/> by <paramref name="increment"/> in about <paramref name="step"/> parts.</summary>
    public void ScrollTo(Banner banner, int startNum, int increment, int step)
    {
        var slot = banner == Banner.Coin ? _uiCoin : banner == Banner.Star ? _uiStar : _uiHeart;
        _scrollText = ValueText(slot);
        if (_scrollText != null) _scrollText.Value = string.Format("{0}", startNum);
        _scrollNumber = startNum;
        _scrollEnd = startNum + increment;
        _scrollFirst = step != 0 ? increment % step : increment;
        _scrollLater = step != 0 ? increment / step : 0;
        _scrollStarted = false;
        Tweens.Sequence().AppendCallback(ScrollStep).AppendInterval(0.01f).SetLoops(-1).SetTarget(this);
    }

    private void ScrollStep()
    {
        if (_scrollNumber >= _scrollEnd)
        {
            Tweens.Kill(this);
            return;
        }
        _scrollNumber += _scrollStarted ? _scrollLater : _scrollFirst;
        _scrollStarted = true;
        if (_scrollText != null) _scrollText.Value = string.Format("{0}", _scrollNumber);
    }

    public void ClickShopBtn()
    {
        PendingScreens.ShowShopDialog("dialog");
    }

    private static Text? ValueText(SceneObject? slot)
    {
        if (slot == null) return null;
        var t = slot.Transform.Find("uiTxtValue");
        return t != null ? t.SceneObject.GetComponent<Text>() : null;
    }

    private static void SetText(SceneObject? slot, string value)
    {
        var text = ValueText(slot);
        if (text != null) text.Value = value;
    }
}
