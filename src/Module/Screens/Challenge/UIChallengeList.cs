using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The 30 steps of the weekly challenge on a recycling list, scrolled to the step being worked on.</summary>
public class UIChallengeList : ListView
{
    public const int Steps = 30;

    private ChallengeListItem? _challengeListItem;
    private OnItemLoadedHandler? _onItem;

    public override void ParseComponent()
    {
        base.ParseComponent();
        var template = Find("ChallengeListItem");
        if (template == null) return;
        _challengeListItem = new ChallengeListItem();
        _challengeListItem.SetDisplayObject(template);
    }

    public override void Refresh(object[] arg)
    {
        UpdateView();
    }

    public void UpdateView()
    {
        if (_challengeListItem == null) return;
        _onItem ??= OnItem;
        Reload(Steps, _challengeListItem, _onItem, true);
        // The row after the current step's, counted from 0, so the current step stands just above the middle.
        ScrollToItem(WeekChallengeModel.Instance.ChallengeRewardIndex);
    }

    private void OnItem(ListItemBase item)
    {
        item.Show(new object[] { item.Index + 1 });
    }
}
