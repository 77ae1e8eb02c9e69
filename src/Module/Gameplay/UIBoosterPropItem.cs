using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Timer = GameHotfix.Framework.Timer;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// One booster of the booster picker: its icon, its count or the unlimited time left, its lock and its tick. A tick
/// is saved in the player's selection at once; a booster without stock opens its purchase dialog instead.
/// </summary>
[Engine.Resources.RequiredChildPaths("UI/BoosterPropItem/UIBoosterPropItem", "UIIcon", "UICountText", "UITime", "UITime/UITimeText", "UISelectImage",
    "UISelectBtn", "UIAddBtn", "UILock", "UILock/UIUnLockLevel")]
public class UIBoosterPropItem : UIBaseView
{
    /// <summary>The time text of an unlimited booster whose time has run out. In English: the fonts the game draws
    /// with (DejaVu) have no Chinese glyphs, and no free font that has them is at hand to fall back on.</summary>
    public const string ExpiredText = "Expired";

    private Image? _uIIcon;
    private Text? _uICountText;
    private SceneObject? _uITime;
    private Text? _uITimeText;
    private SceneObject? _uISelectImage;
    private Button? _uISelectBtn;
    private SceneObject? _uIAddBtn;
    private SceneObject? _uILock;
    private Text? _uIUnLockLevel;
    public Constant.ItemID id;
    public bool isSelect;
    public bool isfiniteLife;
    public bool isEnough;
    private bool _isUnlock;
    private Timer? _timer;
    private readonly Timer.TimerAction _tick;

    public UIBoosterPropItem()
    {
        _tick = OnTick;
    }

    public bool IsUnlock => _isUnlock;
    public Timer? RefreshTimer => _timer;
    public string TimeText => _uITimeText != null ? _uITimeText.Value : string.Empty;
    public string CountText => _uICountText != null ? _uICountText.Value : string.Empty;
    public bool SelectShown => _uISelectImage != null && _uISelectImage.ActiveSelf;
    public bool AddShown => _uIAddBtn != null && _uIAddBtn.ActiveSelf;
    public bool LockShown => _uILock != null && _uILock.ActiveSelf;
    public bool TimeShown => _uITime != null && _uITime.ActiveSelf;
    public bool CountShown => _uICountText != null && _uICountText.SceneObject.ActiveSelf;

    /// <summary>An entry of the booster under <paramref name="root"/>; null when its layout does not load.</summary>
    public static async Task<UIBoosterPropItem?> Create(RectTransform? root, int id)
    {
        var go = await ResourceManager.ConstructObjAsync(AssetPathUtils.GetUIPrefab("BoosterPropItem/UIBoosterPropItem"));
        if (go == null) return null;
        var item = new UIBoosterPropItem();
        item.SetDisplayObject(go);
        item.SetParent(root);
        item.Show(new object[] { id });
        return item;
    }

    public override void ParseComponent()
    {
        _uIIcon = Find<Image>("UIIcon");
        _uICountText = Find<Text>("UICountText");
        _uITime = Find("UITime");
        _uITimeText = Find<Text>("UITime/UITimeText");
        _uISelectImage = Find("UISelectImage");
        _uISelectBtn = Find<Button>("UISelectBtn");
        _uIAddBtn = Find("UIAddBtn");
        _uILock = Find("UILock");
        _uIUnLockLevel = Find<Text>("UILock/UIUnLockLevel");
    }

    public override void ParseComponentExt()
    {
        ListenButton(_uISelectBtn, ClickBtnSelect);
    }

    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        if (arg.Length > 0 && arg[0] is int) id = (Constant.ItemID)(int)arg[0];
        isfiniteLife = id == Constant.ItemID.Infinitelightning || id == Constant.ItemID.InfiniteClock;
        isSelect = UserModel.Instance.SelectProps.Contains(id);
        _ = UpdateView();
    }

    public async Task UpdateView()
    {
        if (isfiniteLife)
        {
            SetTime(GetEndTimeStr());
            isEnough = true;
            _isUnlock = true;
            if (_timer != null) _timer.Dispose();
            _timer = TimerManager.Instance.AddTimer(1f, true, -1, _tick, new object[0]);
        }
        else
        {
            int count = BagModel.Instance.Value(id);
            if (_uICountText != null) _uICountText.Value = count.ToString();
            isEnough = count > 0;
            _isUnlock = DataProcess.IsUnLockProp(id);
        }
        if (_uILock != null) _uILock.SetActive(!_isUnlock);
        if (_uIUnLockLevel != null) _uIUnLockLevel.Value = "LV " + GetUnLockLevel();
        SetBtn();
        await SetIcon();
    }

    private async Task SetIcon()
    {
        var row = ItemConfig.Get((int)id);
        if (row == null || _uIIcon == null) return;
        var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", row.Icon);
        if (sprite == null || _uIIcon == null || DisplayObject == null) return;
        _uIIcon.Sprite = sprite;
        _uIIcon.SetNativeSize();
    }

    private void SetTime(string text)
    {
        if (_uITimeText != null) _uITimeText.Value = text;
    }

    /// <summary>The unlimited booster's one-second refresh; when its time has run out the picker is rebuilt with the
    /// counted booster in its place.</summary>
    private void OnTick(object[] param)
    {
        if (!BagModel.Instance.IsNoOverdue(id))
        {
            SetTime(ExpiredText);
            isEnough = false;
            UpDatePropStartDialog();
            return;
        }
        SetTime(GetEndTimeStr());
        isEnough = true;
    }

    /// <summary>The unlimited time left as "1h 2m 5s".</summary>
    public string GetEndTimeStr()
    {
        long r = BagModel.Instance.GetInfinitePropTime(id) - BagModel.Instance.GetCurrTime();
        return FormatLeft(r);
    }

    public static string FormatLeft(long r)
    {
        long h = r / 3600;
        long m = (r % 3600) / 60;
        long s = r % 60;
        string text = string.Empty;
        if (r >= 3600) text += h + "h ";
        if (m > 0) text += m + "m ";
        if (s > 0) text += s + "s";
        return text;
    }

    /// <summary>The unlock level of a prop or booster by the tunables; 1 for any other item.</summary>
    public int GetUnLockLevel()
    {
        switch (id)
        {
            case Constant.ItemID.Magnet: return ConstantHelper.MagnetItemUnlockLv;
            case Constant.ItemID.Back: return ConstantHelper.BackItemUnlockLv;
            case Constant.ItemID.Fan: return ConstantHelper.FanUnlockLv;
            case Constant.ItemID.Snowflake: return ConstantHelper.SnowFlakeItemUnlockLv;
            case Constant.ItemID.LightningBooster: return ConstantHelper.lightningBoosterUnlockLv;
            case Constant.ItemID.ClockBooster: return ConstantHelper.ClockBoosterUnlockLv;
            default: return 1;
        }
    }

    public void UpDatePropStartDialog()
    {
        if (_timer != null)
        {
            _timer.Dispose();
            _timer = null;
        }
        Global.DispatchEvent("UpDatePropStartDialog", null);
    }

    /// <summary>Shows the entry's count, time, tick or "add" badge; a locked entry shows its lock level only.</summary>
    public void SetBtn()
    {
        bool open = _isUnlock;
        if (_uIAddBtn != null) _uIAddBtn.SetActive(open && !isEnough);
        if (_uISelectImage != null) _uISelectImage.SetActive(open && isSelect && isEnough);
        if (_uITime != null) _uITime.SetActive(open && isfiniteLife && !isSelect);
        if (_uICountText != null) _uICountText.SceneObject.SetActive(open && !isfiniteLife && !isSelect && isEnough);
    }

    /// <summary>Ticks or unticks the booster, saving the selection; a booster without stock opens its purchase
    /// dialog. A locked booster takes no tick.</summary>
    public void ClickBtnSelect()
    {
        if (!_isUnlock) return;
        if (isEnough)
        {
            isSelect = !isSelect;
            var select = UserModel.Instance.SelectProps;
            if (!isSelect)
            {
                if (select.Contains(id)) select.Remove(id);
            }
            else if (!select.Contains(id))
            {
                select.Add(id);
            }
            LocalDataManager.UserData.Save();
        }
        else
        {
            PendingScreens.ShowStorePropsDialog(id);
        }
        SetBtn();
    }

    /// <summary>Destroys the entry's scene object alone.</summary>
    public void DestroyObj()
    {
        if (DisplayObject != null) EngineObject.Destroy(DisplayObject);
    }

    public override void Dispose()
    {
        if (DisplayObject != null) EngineObject.Destroy(DisplayObject);
        if (_timer != null)
        {
            _timer.Dispose();
            _timer = null;
        }
        base.Dispose();
    }
}
