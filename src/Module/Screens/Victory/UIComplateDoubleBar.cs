using Engine.Core;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The multiplier bar of the star-doubling window: an arrow swings over seven areas (x2 to x5 and back) and
/// reports the multiplier under it.</summary>
public class UIComplateDoubleBar : UIBaseView
{
    private static readonly int[] Multipliers = { 2, 3, 4, 5, 4, 3, 2 };

    private RectTransform? _area1;
    private RectTransform? _area2;
    private RectTransform? _area3;
    private RectTransform? _area4;
    private RectTransform? _area5;
    private RectTransform? _area6;
    private RectTransform? _area7;
    private RectTransform? _uiDoubleArrow;
    private TweenSequence? arrowActions;
    public List<RewardBarCellData> Areas = new List<RewardBarCellData>();
    public Action<int>? OnMoveHandle;
    private Action? _onArrowUpdate;

    public override void ParseComponent()
    {
        _area1 = FindRectTransform("area1");
        _area2 = FindRectTransform("area2");
        _area3 = FindRectTransform("area3");
        _area4 = FindRectTransform("area4");
        _area5 = FindRectTransform("area5");
        _area6 = FindRectTransform("area6");
        _area7 = FindRectTransform("area7");
        _uiDoubleArrow = FindRectTransform("uiDoubleArrow");
        Areas = new List<RewardBarCellData>();
        var areas = new[] { _area1, _area2, _area3, _area4, _area5, _area6, _area7 };
        for (int i = 0; i < areas.Length; i++)
        {
            var area = areas[i];
            if (area == null) continue;
            Areas.Add(new RewardBarCellData(Multipliers[i], area.OffsetMin.X, area.OffsetMax.X));
        }
    }

    public override void Refresh(object[] arg) => Play();

    /// <summary>Starts the arrow from the first area's left edge, over to the last one's right edge and back, without end.</summary>
    public void Play()
    {
        Tweens.Kill(this);
        if (_uiDoubleArrow == null || Areas.Count == 0) return;
        float left = Areas[0].lx;
        float right = Areas[Areas.Count - 1].rx;
        _onArrowUpdate ??= OnArrowUpdate;
        arrowActions = Tweens.Sequence();
        arrowActions.Append(Tweens.LocalMoveX(_uiDoubleArrow, left, 0f));
        arrowActions.Append(Tweens.LocalMoveX(_uiDoubleArrow, right, 1.5f).SetEase(Ease.InOutQuad));
        arrowActions.Append(Tweens.LocalMoveX(_uiDoubleArrow, left, 1.5f).SetEase(Ease.InOutQuad));
        arrowActions.SetLoops(-1).OnUpdate(_onArrowUpdate).SetTarget(this);
    }

    /// <summary>Kills the bar's tweens.</summary>
    public void Stop()
    {
        Tweens.Kill(this);
    }

    /// <summary>The first area holding the arrow's x reports its multiplier; between areas nothing is reported.</summary>
    public void OnArrowUpdate()
    {
        if (_uiDoubleArrow == null) return;
        float x = _uiDoubleArrow.LocalPosition.X;
        for (int i = 0; i < Areas.Count; i++)
        {
            var area = Areas[i];
            if (area.lx <= x && x <= area.rx)
            {
                if (OnMoveHandle != null) OnMoveHandle(area.times);
                return;
            }
        }
    }
}
