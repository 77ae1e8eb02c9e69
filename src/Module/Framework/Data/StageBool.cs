namespace GameHotfix.Game;

/// <summary>An activity flag by id.</summary>
public class StageBool
{
    public int Id;
    public bool Stage;

    public StageBool(int id, bool stage)
    {
        Id = id;
        Stage = stage;
    }
}
