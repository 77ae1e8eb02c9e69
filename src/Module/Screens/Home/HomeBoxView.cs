using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The progress widget of a home reward box: a filling bar and the count against the price, or "Open".</summary>
public abstract class HomeBoxView : UIBaseView
{
    protected Image? _progress;
    protected Text? _txtAmountValue;

    public override void ParseComponent()
    {
        _progress = Find<Image>("bar/progress");
        _txtAmountValue = Find<Text>("bar/txtAmountValue");
    }

    /// <summary>Shows <paramref name="value"/> of <paramref name="MaxValue"/>: the bar fills up to full, and a full box reads "Open".</summary>
    public void SetValue(float value, float MaxValue)
    {
        float percent = MaxValue > 0f ? value / MaxValue : 1f;
        if (percent > 1f) percent = 1f;
        if (percent < 0f) percent = 0f;
        if (_progress != null) _progress.FillAmount = percent;
        if (_txtAmountValue != null)
        {
            _txtAmountValue.Value = percent >= 1f ? "Open" : string.Format("{0}/{1}", value, MaxValue);
        }
    }
}
