namespace GameHotfix.Game;

/// <summary>One area of the multiplier bar: its multiplier and its left and right edges.</summary>
public class RewardBarCellData
{
    public int times;
    public float lx;
    public float rx;

    public RewardBarCellData(int times, float lx, float rx)
    {
        this.times = times;
        this.lx = lx;
        this.rx = rx;
    }
}
