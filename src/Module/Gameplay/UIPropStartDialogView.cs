using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The booster picker before a level: the lightning and the clock, each counted or unlimited, to tick for the level;
/// play starts (or, after a victory, continues with) the level with the ticked boosters and takes one of each.
/// </summary>
[Engine.Resources.RequiredChildPaths("UI/UIPropStartDialog", "Root/Content/UITitle", "Root/Content/UICloseBtn", "Root/Content/UISelectItem",
    "Root/Content/UIPlayBtn")]
public class UIPropStartDialogView : AlertDialogView
{
    private const float EntryStep = 380f;

    private Text? _uITitle;
    private Button? _uICloseBtn;
    private RectTransform? _uISelectItem;
    private Button? _uIPlayBtn;
    public bool select01;
    public bool select02;
    public List<UIBoosterPropItem>? selectItems;
    public bool startLevel;

    /// <summary>Rises with every rebuild: the entries of an older build that finish loading are dropped.</summary>
    private int _buildToken;

    private readonly Action<BaseEvent> _hUpdate;
    private readonly Action<BaseEvent> _hGuide;

    public UIPropStartDialogView() : base("UIPropStartDialog")
    {
        startLevel = true;
        _hUpdate = UpdateView;
        _hGuide = OnGuideClick;
    }

    public string TitleText => _uITitle != null ? _uITitle.Value : string.Empty;

    /// <summary>Launches the picker: <paramref name="startLevel"/> true from the home screen, false after a victory.</summary>
    public static UIPropStartDialogView Launch(bool startLevel)
    {
        var view = new UIPropStartDialogView();
        LaunchImmediate(view, new object[] { startLevel });
        return view;
    }

    public override void ParseComponent()
    {
        _uITitle = Find<Text>("Root/Content/UITitle");
        _uICloseBtn = Find<Button>("Root/Content/UICloseBtn");
        _uISelectItem = FindRectTransform("Root/Content/UISelectItem");
        _uIPlayBtn = Find<Button>("Root/Content/UIPlayBtn");
    }

    public override void ParseComponentExt()
    {
        selectItems = new List<UIBoosterPropItem>();
        ListenButton(_uICloseBtn, ClickClose);
        ListenButton(_uIPlayBtn, ClickPlayBtn);
    }

    public override void RegisterEvent()
    {
        Global.AddEventListener("UpDatePropStartDialog", _hUpdate);
        Global.AddEventListener("OnClickGuide", _hGuide);
    }

    public override void UnRegisterEvent()
    {
        Global.RemoveEventListener("UpDatePropStartDialog", _hUpdate);
        Global.RemoveEventListener("OnClickGuide", _hGuide);
    }

    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        if (arg.Length > 0 && arg[0] is bool) startLevel = (bool)arg[0];
        DestoryItem();
        _ = RefreshEx();
    }

    public async Task RefreshEx()
    {
        await UpdateView();
        Tweens.Sequence().SetTarget(this).AppendInterval(0.3f).AppendCallback(() =>
        {
            if (_isShow) _ = ShowBoosterGuide();
        });
    }

    public void UpdateView(BaseEvent evt)
    {
        DestoryItem();
        _ = UpdateView();
    }

    /// <summary>Builds the two entries, lightning then clock, each unlimited while its unlimited time runs, else
    /// counted; the selection keeps neither a counted booster out of stock nor the form that is not shown.</summary>
    public async Task UpdateView()
    {
        _buildToken++;
        int token = _buildToken;
        if (_uITitle != null) _uITitle.Value = "LEVEL " + UserModel.Instance.GetCurLevel();
        var bag = BagModel.Instance;
        if (bag.GetInfinitePropTime(Constant.ItemID.Infinitelightning) > 0)
        {
            if (!await CreatePropItem(Constant.ItemID.Infinitelightning, token)) return;
            RemoveSelectItem((int)Constant.ItemID.LightningBooster);
        }
        else
        {
            if (bag.Value(Constant.ItemID.LightningBooster) < 1) RemoveSelectItem((int)Constant.ItemID.LightningBooster);
            if (!await CreatePropItem(Constant.ItemID.LightningBooster, token)) return;
            RemoveSelectItem((int)Constant.ItemID.Infinitelightning);
        }
        if (bag.GetInfinitePropTime(Constant.ItemID.InfiniteClock) > 0)
        {
            if (!await CreatePropItem(Constant.ItemID.InfiniteClock, token)) return;
            RemoveSelectItem((int)Constant.ItemID.ClockBooster);
        }
        else
        {
            if (bag.Value(Constant.ItemID.ClockBooster) < 1) RemoveSelectItem((int)Constant.ItemID.ClockBooster);
            if (!await CreatePropItem(Constant.ItemID.ClockBooster, token)) return;
            RemoveSelectItem((int)Constant.ItemID.InfiniteClock);
        }
        UpdatePosition();
    }

    /// <summary>Makes one entry; false when a newer build has begun meanwhile (the entry is then disposed, with its timer).</summary>
    private async Task<bool> CreatePropItem(Constant.ItemID id, int token)
    {
        var item = await UIBoosterPropItem.Create(_uISelectItem, (int)id);
        if (token != _buildToken || selectItems == null || DisplayObject == null)
        {
            if (item != null) item.Dispose();
            return false;
        }
        if (item == null)
        {
            Logger.LogError("UIPropStartDialogView: the booster entry layout did not load");
            return true;
        }
        selectItems.Add(item);
        if (item.RectTransform != null)
        {
            if (id == Constant.ItemID.ClockBooster || id == Constant.ItemID.InfiniteClock) item.RectTransform.SetAsLastSibling();
            else item.RectTransform.SetAsFirstSibling();
        }
        return true;
    }

    public void UpdatePosition()
    {
        if (selectItems == null) return;
        int n = selectItems.Count;
        for (int i = 0; i < n; i++)
        {
            var rect = selectItems[i].RectTransform;
            if (rect != null) rect.LocalPosition = new Vector3(-EntryStep * n / 2f + EntryStep / 2f + EntryStep * i, 0f, 0f);
        }
    }

    public void DestoryItem()
    {
        _buildToken++;
        if (selectItems == null) return;
        for (int i = 0; i < selectItems.Count; i++) selectItems[i].Dispose();
        selectItems.Clear();
    }

    public void RemoveSelectItem(int id)
    {
        var select = UserModel.Instance.SelectProps;
        var item = (Constant.ItemID)id;
        if (select.Contains(item)) select.Remove(item);
    }

    public void ClickPlayBtn()
    {
        // The booster guide ends first, so a lifted entry is back in the picker before the picker goes. Only a
        // booster guide due now ends here: the clock's step is kept for its own level.
        var guide = GuideManager.Instance;
        if (guide.IsGuide("Light")) guide.End("Light");
        if (guide.IsGuide("Clock")) guide.End("Clock");
        DoCloseAlert();
        var select = UserModel.Instance.SelectProps;
        if (startLevel)
        {
            Logger.LogBlue("Start Level...");
            GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_START, select);
        }
        else
        {
            GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_NEXT, select);
        }
        for (int i = 0; i < select.Count; i++) BagModel.Instance.Use(select[i], 1, "game", false);
    }

    public void ClickClose()
    {
        GuideManager.Instance.Quit();
        if (!startLevel) GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_QUIT, null);
        DoCloseAlert();
    }

    public void OnGuideClick(BaseEvent evt)
    {
        var guide = GuideManager.Instance;
        if (guide.IsGuide("Light")) guide.End("Light");
        else if (guide.IsGuide("Clock")) guide.End("Clock");
    }

    /// <summary>Points at the lightning entry at level 10 and at the clock entry at level 14, when their step is due.</summary>
    public async Task ShowBoosterGuide()
    {
        var guide = GuideManager.Instance;
        if (!guide.IsGuide("Light") && !guide.IsGuide("Clock")) return;
        if (selectItems == null || selectItems.Count < 2) return;
        var cam = SceneObject.Find("UIRoot/UICamera");
        var camera = cam != null ? cam.GetComponent<Camera>() : null;
        if (camera == null) return;
        int level = UserModel.Instance.GetCurLevel();
        string text;
        UIBoosterPropItem target;
        if (level == 10)
        {
            text = GuideManager.DESC_TXT_Light;
            target = selectItems[0];
        }
        else if (level == 14)
        {
            text = GuideManager.DESC_TXT_CLOCK;
            target = selectItems[1];
        }
        else
        {
            return;
        }
        var rect = target.RectTransform;
        if (rect == null) return;
        // The pointer stands on the entry's top edge and the text hangs under its lower edge, so neither hides it.
        Canvas.ForceUpdateCanvases();
        var box = rect.Rect;
        var top = rect.TransformPoint(new Vector3(0f, box.YMax, 0f));
        var under = rect.TransformPoint(new Vector3(0f, box.Y - 24f, 0f));
        var window = await guide.Start(text, camera.WorldToScreenPoint(top), under, 0);
        if (window == null || target.RectTransform == null) return;
        window.Flip(1f, 0f).AddHightLightObj(target.RectTransform).ShowButton();
    }

    public override void Dispose()
    {
        Tweens.Kill(this);
        base.Dispose();
        DestoryItem();
    }
}
