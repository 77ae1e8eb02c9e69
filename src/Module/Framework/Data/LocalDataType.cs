namespace GameHotfix.Game;

/// <summary>The six saved records; the member name is the record's key in the preference store.</summary>
public enum LocalDataType
{
    UserData = 0,
    ActivityData = 1,
    BagData = 2,
    TrackData = 3,
    PurchaseData = 4,
    WeekChallengeData = 5,
}
