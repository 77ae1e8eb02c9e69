/*
 * Draws a count against a price as text and as a bar; subclasses supply both numbers, which are
 * read afresh at each Refresh.
 */
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>A box's progress on the star-doubling window: "count/price" and a bar filled up to full.</summary>
public abstract class VictoryBoxProgress : UIBaseView
{
    private Image? _progress;
    private Text? _txtValue;

    public override void ParseComponent()
    {
        _progress = Find<Image>("bar/progress");
        _txtValue = Find<Text>("txtValue");
    }

    protected abstract int Count();

    protected abstract int Consume();

    public override void Refresh(object[] arg)
    {
        int count = Count();
        int consume = Consume();
        if (_txtValue != null) _txtValue.Value = string.Format("{0}/{1}", count, consume);
        // The cast avoids integer division: 7 of 10 fills 0.7. A count of 12 stops at 1 though the
        // text reads 12/10, and a price of 0 gives a full bar.
        if (_progress != null) _progress.FillAmount = consume > 0 ? Math.Min((float)count / consume, 1f) : 1f;
    }
}
