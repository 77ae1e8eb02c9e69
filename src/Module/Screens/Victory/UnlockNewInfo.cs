namespace GameHotfix.Game;

/// <summary>What a newly unlocked feature shows on the victory window: counts, the bar's start and end, whether it
/// opened, its level and the stars.</summary>
public class UnlockNewInfo
{
    public int n1;
    public int n2;
    public float startV;
    public float endV;
    public bool open;
    public int openlv;
    public int starNumber;

    public UnlockNewInfo(int n1, int n2, float startV, float endV, bool open, int openlv, int starNumber)
    {
        this.n1 = n1;
        this.n2 = n2;
        this.startV = startV;
        this.endV = endV;
        this.open = open;
        this.openlv = openlv;
        this.starNumber = starNumber;
    }
}
