namespace GameHotfix.Game;

/// <summary>The game's fixed vocabularies: item ids, product kinds, ways to obtain an item, named numbers.</summary>
public class Constant
{
    /// <summary>The one id space of bag items and rewards; the member name is the item's analytics text.</summary>
    public enum ItemID
    {
        NoAds = 10000,
        Coin = 10001,
        Life = 10002,
        Magnet = 10003,
        Back = 10004,
        Fan = 10005,
        Snowflake = 10006,
        Star = 20001,
        Revive = 20002,
        LightningBooster = 30001,
        ClockBooster = 30002,
        Infinitelightning = 30003,
        InfiniteClock = 30004,
        InfiniteLife = 30005,
        DoubleWeekly = 30006,
        Level = 90000,
    }

    /// <summary>The kinds of shop products (<c>StoreDef.Type</c>).</summary>
    public class ProductType
    {
        public const int NoAds = 1;
        public const int NormalBundle = 2;
        public const int Coin = 3;
        public const int ImmediateStorage = 4;
        public const int ImmediateUndo = 5;
        public const int ImmediateShuffle = 6;
        public const int LimitLevelBundle = 7;
        public const int LuckyBundle = 8;
        public const int CirclePass = 9;
        public const int LevelFound = 10;
        public const int More = 99;
    }

    /// <summary>How the purchase dialogs offer an item (<c>ItemDef.GetType</c>).</summary>
    public new enum GetType
    {
        Video = 0,
        Coin = 1,
        VideoAndCoin = 2,
        Share = 3,
        Level = 4,
        Default = 5,
    }

    /// <summary>Named numbers.</summary>
    public class Normal
    {
        public const int LEVEL_BOX_ID = -1;
        public const int STAR_BOX_ID = -1;
        public const int PRODUCT_NO_ADS = 10000;
        public const int PRODUCT_LEVELBUNDLE = 10500;
    }
}
