namespace GameHotfix.Game;

/// <summary>The level box progress of the star-doubling window: level tokens against the current box's price.</summary>
public class UILevelBox : VictoryBoxProgress
{
    protected override int Count() => BagModel.Instance.Value(Constant.ItemID.Level);

    protected override int Consume()
    {
        var row = ConfigExtention.GetLeveBoxConfig(LocalDataManager.UserData.leveBoxID);
        return row != null ? row.Consume : 0;
    }
}
