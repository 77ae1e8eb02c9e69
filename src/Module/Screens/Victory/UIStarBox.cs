namespace GameHotfix.Game;

/// <summary>The star box progress of the star-doubling window: stars against the current box's price.</summary>
public class UIStarBox : VictoryBoxProgress
{
    protected override int Count() => BagModel.Instance.Value(Constant.ItemID.Star);

    protected override int Consume()
    {
        var row = ConfigExtention.GetStarBoxConfig(LocalDataManager.UserData.starBoxID);
        return row != null ? row.Consume : 0;
    }
}
