namespace GameHotfix.Game;

/// <summary>An activity stage number by id.</summary>
public class StageInt
{
    public int Id;
    public int Stage;

    public StageInt(int id, int stage)
    {
        Id = id;
        Stage = stage;
    }
}
