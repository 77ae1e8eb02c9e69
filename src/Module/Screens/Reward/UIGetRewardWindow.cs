/*
 * Presents a map of received items as cells that appear one after another, then reveals the
 * caption and enables the close button. Refresh checks the arguments, optionally adds the items to
 * the bag, and lets PlayAni schedule the cells and the caption on timers. Since timers and cell
 * loading can outlast the open that started them, each step carries the value of _openCount from
 * its start and gives up when it no longer matches or the window is hidden. OnClickClose destroys
 * the cells, closes the window and runs the callback.
 */
using Engine.Core;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Window 3: what the player just received, one cell per item appearing a quarter second apart, then the caption
/// and the close button. It can put the items into the bag on the way.
/// </summary>
[RequiredChildPaths("UI/uiGetReward", "Root/Scroll View/Viewport/Content", "Root/btn_close", "Root/txt")]
public class UIGetRewardWindow : UIWindowBase
{
    /// <summary>Seconds between two cells.</summary>
    public const float CellInterval = 0.25f;

    private RectTransform? _content;
    private Button? _btn_close;
    private Text? _txt;
    private Action? _callback;
    private List<UIRewardItem>? _list;
    private List<RewardInfo> _rewards = new List<RewardInfo>();
    /// <summary>
    /// Token of the current open. If the window is opened again while a cell is pending, the count
    /// goes from 1 to 2 and the step that still holds 1 stops.
    /// </summary>
    private int _openCount;

    public override void InitWindowParam()
    {
        WindowId = UIWindowId.UI_GETREWARD_WINDOW;
        Layer = WindowLayer.Guide;
        _uiName = "uiGetReward";
    }

    /// <summary>The cells shown now.</summary>
    public IReadOnlyList<UIRewardItem> Cells => _list ?? (IReadOnlyList<UIRewardItem>)new List<UIRewardItem>();

    /// <summary>The rewards of the last open.</summary>
    public IReadOnlyList<RewardInfo> Rewards => _rewards;

    public override void ParseComponent()
    {
        _content = FindRectTransform("Root/Scroll View/Viewport/Content");
        _btn_close = Find<Button>("Root/btn_close");
        _txt = Find<Text>("Root/txt");
    }

    public override void ParseComponentExt()
    {
        ListenButton(_btn_close, OnClickClose);
    }

    /// <summary>The action run once after the next close.</summary>
    public void SetCallBack(Action? callback)
    {
        _callback = callback;
    }

    public override void Refresh(object[] arg)
    {
        _openCount++;
        var items = arg.Length > 0 ? arg[0] as Dictionary<Constant.ItemID, int> : null;
        // No items map first, or a flag or source of the wrong kind, is a caller's mistake: nothing is shown or added.
        if (items == null || (arg.Length > 1 && !(arg[1] is bool)) || (arg.Length > 2 && !(arg[2] is string)))
        {
            Logger.LogError("error : param error");
            return;
        }
        // The casts here cannot fail, because the check above has already rejected other types;
        // without a flag nothing is added.
        bool add = arg.Length > 1 && (bool)arg[1];
        string source = arg.Length > 2 ? (string)arg[2] : "";
        _rewards = new List<RewardInfo>();
        foreach (var pair in items)
        {
            var info = new RewardInfo();
            info.id = (int)pair.Key;
            info.number = pair.Value;
            _rewards.Add(info);
            // The bag is filled here, before the first cell appears, so the cells are display
            // only.
            if (add) BagModel.Instance.Add(pair.Key, pair.Value, source);
        }
        SoundManager.Instance.PlaySound("AU_GetReward", false);
        // With an empty map PlayAni does not run, so nothing later would reveal the caption or
        // enable the button; both happen here at once.
        if (_rewards.Count == 0)
        {
            if (_txt != null) _txt.Transform.LocalScale = System.Numerics.Vector3.One;
            if (_btn_close != null) _btn_close.Interactable = true;
            return;
        }
        if (_list == null) _list = new List<UIRewardItem>();
        PlayAni();
    }

    private void PlayAni()
    {
        if (_txt != null) _txt.Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (_btn_close != null) _btn_close.Interactable = false;
        int open = _openCount;
        for (int i = 0; i < _rewards.Count; i++)
        {
            // Declared inside the loop so that each timer callback captures its own reward.
            var info = _rewards[i];
            if (i == 0) _ = AddCell(info, open);
            else TimerManager.Instance.AddTimer(CellInterval * i, false, 0, p => _ = AddCell(info, open), new object[0]);
        }
        // Falls one interval after the last cell: three rewards start at 0, 0.25 and 0.5 seconds,
        // and the caption follows at 0.75.
        TimerManager.Instance.AddTimer(CellInterval * _rewards.Count, false, 0, p => ShowCaption(open), new object[0]);
    }

    private async Task AddCell(RewardInfo info, int open)
    {
        if (open != _openCount || !_isShow) return;
        var cell = await UIRewardItem.Create(_content, info);
        if (cell == null) return;
        // Checked again because the window may have closed or reopened while the cell was loading.
        // Such a cell is not in _list, so OnClickClose would not reach it and it has to be
        // destroyed here.
        if (open != _openCount || !_isShow || _list == null)
        {
            cell.DestroyObj();
            return;
        }
        _list.Add(cell);
    }

    private void ShowCaption(int open)
    {
        if (open != _openCount || !_isShow) return;
        if (_txt != null) Tweens.Scale(_txt.Transform, 1f, 0.5f).SetEase(Ease.OutElastic);
        if (_btn_close != null) _btn_close.Interactable = true;
    }

    public void OnClickClose()
    {
        if (_list != null)
        {
            for (int i = 0; i < _list.Count; i++) _list[i].DestroyObj();
            _list.Clear();
        }
        Global.DispatchEvent("OnRefreshStar", null);
        Global.DispatchEvent("OnRefreshCoin", null);
        WindowManager.Instance.CloseWindow(this);
        var callback = _callback;
        // Cleared before the call, so the action runs once and may itself set a callback for the
        // next close without losing it.
        _callback = null;
        if (callback != null) callback();
    }
}
