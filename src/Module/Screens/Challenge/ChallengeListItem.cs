/*
 * Draws one numbered step row of a recycled challenge list. Refresh stores the step number, looks
 * up that step's reward definition and starts UpdateView, which sets the state marks and badge at
 * once and the picture after an asynchronous load. The row's fields are overwritten at each
 * rebind, so work that resumes after the load must check them again.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>One step row of the weekly challenge: its number, whether it is reached, worked on or locked, and its reward.</summary>
public class ChallengeListItem : ListItemBase
{
    private SceneObject? _uICurrImage;
    private Text? _uIOrderText;
    private SceneObject? _uILock;
    private Image? _icon;
    private SceneObject? _uICount;
    private SceneObject? _uICrossImage;

    public int order;
    public WCRewardDef? _wcRewardDef;
    public string[] rewordConfig = new string[0];

    public override ListItemBase? Clone(SceneObject instance)
    {
        // Each row gets its own item object, so its step and reward are not shared with the
        // template.
        var item = new ChallengeListItem();
        item.SetDisplayObject(instance);
        return item;
    }

    public override void ParseComponent()
    {
        _uICurrImage = Find("UICurrImage");
        _uIOrderText = Find<Text>("UIOrder/UIOrderText");
        _uILock = Find("UILock");
        _icon = Find<Image>("Icon");
        _uICount = Find("UICount");
        _uICrossImage = Find("UICrossImage");
    }

    public override void Refresh(object[] arg)
    {
        // Without an int as first argument the row keeps its former step and drawing.
        if (arg.Length == 0 || !(arg[0] is int)) return;
        order = (int)arg[0];
        _wcRewardDef = WCRewardConfig.Get(order);
        rewordConfig = _wcRewardDef != null ? _wcRewardDef.Rewards.Split('|') : new string[0];
        _ = UpdateView();
    }

    /// <summary>Draws the row for the current challenge state.</summary>
    public async Task UpdateView()
    {
        var week = WeekChallengeModel.Instance;
        int r = week.ChallengeRewardIndex;
        bool done = week.CompleteChallenge;
        // Copied before the load below, because order can change while the method waits.
        int step = order;
        SetActive(_uICurrImage, step == r);
        if (_uIOrderText != null) _uIOrderText.Value = step.ToString(CultureInfo.InvariantCulture);
        // With r = 5 and the challenge not done, steps 1 to 4 are crossed, 5 is both current and
        // locked, and 6 onward only locked; once done, crosses replace the locks.
        SetActive(_uILock, step >= r && !done);
        SetActive(_uICrossImage, step < r || done);
        ShowRewordInfo();
        int id;
        int n;
        ChallengeReward.Parse(_wcRewardDef != null ? _wcRewardDef.Rewards : null, out id, out n);
        var item = ItemConfig.Get(id);
        if (item == null || _icon == null) return;
        // Coins use a fixed sprite name here instead of the configured icon.
        string name = id == (int)Constant.ItemID.Coin ? "icon_common_coins" : item.Icon;
        var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", name);
        // The row may have been rebound to another step while its picture loaded.
        if (sprite == null || _icon == null || order != step) return;
        _icon.Sprite = sprite;
        _icon.SetNativeSize();
    }

    public void ShowRewordInfo()
    {
        ChallengeReward.ShowBadge(_uICount, _wcRewardDef != null ? _wcRewardDef.Rewards : null);
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
