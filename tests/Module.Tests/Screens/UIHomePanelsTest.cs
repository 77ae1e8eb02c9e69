/*
 * Tests the side panels of the home: level and star boxes, the no-ads button and the piggy bank.
 * Tests put tokens in the bag or change the user record, open the home through `HomeBed`, click a
 * box or raise an event, then compare bag, record and shown text. Prices and rewards come from the
 * small tables `HomeBed` loads: level box 1 costs 10 and pays 50 coins, box 2 costs 8, and row -1
 * costs 20.
 */
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Screens;

public sealed class UIHomePanelsTest : IDisposable
{
    private const string LevelBox = "Root/SafeArea/TopPanel/UIHomeLeft/uiHomeLevelBox";
    private const string StarBox = "Root/SafeArea/TopPanel/UIHomeRight/uiHomeStarBox";
    private readonly HomeBed _bed = new();
    private int _levelBoxRedraws;
    private readonly Action<BaseEvent> _onRedraw;

    /// <summary>
    /// The handler is kept in a field because `Dispose` must pass the same delegate to remove it;
    /// `Global` outlives the test, and a leftover handler would keep the instance alive. The bed
    /// already exists here, since field initializers run before the constructor body.
    /// </summary>
    public UIHomePanelsTest()
    {
        _onRedraw = _ => _levelBoxRedraws++;
        Global.AddEventListener("OnRefreshLevelBoxEvent", _onRedraw);
    }

    public void Dispose()
    {
        Global.RemoveEventListener("OnRefreshLevelBoxEvent", _onRedraw);
        _bed.Dispose();
    }

    private static BagModel Bag => BagModel.Instance;

    /// <summary>
    /// Fetched on each use, so it follows the record that `LocalDataManager.Init` loads in the
    /// middle of a test.
    /// </summary>
    private static UserData User => LocalDataManager.UserData;

    private string Amount(string box) => _bed.TextAt(box + "/bar/txtAmountValue");

    private float Fill(string box) => _bed.Node(box + "/bar/progress").GetComponent<Image>()!.FillAmount;

    [Theory]
    [InlineData(0, "0/10", 0f)]
    [InlineData(9, "9/10", 0.9f)]
    [InlineData(10, "Open", 1f)]
    [InlineData(12, "Open", 1f)]
    public void TheLevelBox_ShowsTheTokensAgainstItsPrice(int tokens, string text, float fill)
    {
        // Box 1 costs 10: 9 tokens give "9/10" and 0.9, while 10 and 12 both read "Open", with the
        // fill held at 1.
        Bag.Add(Constant.ItemID.Level, tokens, "test");
        _bed.Open();

        Assert.Equal(text, Amount(LevelBox));
        Assert.Equal(fill, Fill(LevelBox), 3);
    }

    [Fact]
    public void TooFewTokens_OpenNothing()
    {
        Bag.Add(Constant.ItemID.Level, 9, "test");
        _bed.Open();

        _bed.Click(LevelBox);

        Assert.Equal(9, Bag.Value(Constant.ItemID.Level));
        Assert.Equal(1, User.leveBoxID);
        Assert.Equal(0, _levelBoxRedraws);
    }

    [Fact]
    public void AFullLevelBox_SpendsItsPrice_MovesOnToTheNextBox_AndPaysItsReward()
    {
        Bag.Add(Constant.ItemID.Level, 12, "test");
        int coins = Bag.Value(Constant.ItemID.Coin);
        _bed.Open();

        _bed.Click(LevelBox);

        // 12 tokens less the price of 10 leaves 2, which the next box, priced 8, then shows as
        // "2/8".
        Assert.Equal(2, Bag.Value(Constant.ItemID.Level));
        Assert.Equal(2, User.leveBoxID);
        Assert.Equal(coins + 50, Bag.Value(Constant.ItemID.Coin));
        Assert.Equal((coins + 50).ToString(), _bed.Window.TopBanner!.Find<Text>("TopPanel/Items/uiCoin/uiTxtValue")!.Value);
        Assert.Equal(1, _levelBoxRedraws);
        Assert.Equal("2/8", Amount(LevelBox));
        // Loads the records again, so the box number checked next comes from what was saved and
        // not from the object in memory.
        LocalDataManager.Init();
        Assert.Equal(2, LocalDataManager.UserData.leveBoxID);

        // Past the listed boxes every further box is the row -1.
        LocalDataManager.UserData.leveBoxID = 5;
        // 2 left plus 18 makes 20, exactly the price in row -1. Box 6 uses that row too, hence
        // "0/20" afterwards.
        Bag.Add(Constant.ItemID.Level, 18, "test");
        _bed.Click(LevelBox);
        Assert.Equal(0, Bag.Value(Constant.ItemID.Level));
        Assert.Equal(6, LocalDataManager.UserData.leveBoxID);
        Assert.Equal("0/20", Amount(LevelBox));
    }

    [Theory]
    [InlineData("1,0,10001|50")]
    [InlineData("1,5,10001|0")]
    [InlineData("1,5,0|50")]
    public void ABrokenBoxRow_IsLoggedAndSkipped_BeforeAnythingIsSpent(string row)
    {
        // The three cases break one value each: a price of 0, a reward count of 0 and an item id
        // of 0. Tokens, coins and box number must stay as they were, so the row has to be checked
        // before the tokens are taken.
        TableBytes.Load(new LevelBoxConfig(), "LevelBox", row, "-1,20,10001|100");
        Bag.Add(Constant.ItemID.Level, 12, "test");
        int coins = Bag.Value(Constant.ItemID.Coin);
        _bed.Open();
        // Capture starts after the home has opened, so the count covers the click alone.
        using var log = new LogCapture();

        _bed.Click(LevelBox);

        Assert.Equal(12, Bag.Value(Constant.ItemID.Level));
        Assert.Equal(coins, Bag.Value(Constant.ItemID.Coin));
        Assert.Equal(1, User.leveBoxID);
        Assert.Equal(1, log.Count("HomeBoxOpening.TryOpen() => level_box row 1"));
    }

    [Fact]
    public void AFullStarBox_SpendsStars_AndTheStarBoxMovesOn()
    {
        Bag.Add(Constant.ItemID.Star, 16, "test");
        int coins = Bag.Value(Constant.ItemID.Coin);
        _bed.Open();
        Assert.Equal("Open", Amount(StarBox));

        _bed.Click(StarBox);

        // 16 stars less 15 leaves 1. The star table lists box 1 and row -1, so box 2 already costs
        // 30; the level box number stays put because the two boxes advance separately.
        Assert.Equal(1, Bag.Value(Constant.ItemID.Star));
        Assert.Equal(2, User.starBoxID);
        Assert.Equal(1, User.leveBoxID);
        Assert.Equal(coins + 80, Bag.Value(Constant.ItemID.Coin));
        Assert.Equal("1/30", Amount(StarBox));
    }

    [Fact]
    public void BoxesChangedWhileTheHomeIsHidden_AreRedrawnOnTheNextShow()
    {
        _bed.Open();
        Global.DispatchEvent("Event_HideHomeWindow", null);

        Bag.Add(Constant.ItemID.Level, 4, "test");
        Bag.Add(Constant.ItemID.Star, 3, "test");
        Global.DispatchEvent("OnRefreshLevelBoxEvent", null);
        // A hidden panel lets the refresh event pass and keeps its old text; the show event below
        // redraws both boxes from the bag.
        Assert.Equal("0/10", Amount(LevelBox));

        Global.DispatchEvent("Event_ShowHomeWindow", null);
        Assert.Equal("4/10", Amount(LevelBox));
        Assert.Equal("3/15", Amount(StarBox));
    }

    [Fact]
    public void TheNoAdsButton_GoesOnceTheRemovalIsBought_AtOnceWhileTheHomeIsShown()
    {
        _bed.Open();
        const string noAds = "Root/SafeArea/TopPanel/UIHomeLeft/uiLeftIcons/uiNoAds";
        Assert.True(_bed.Shown(noAds));

        // The flag has to be set before the event, which carries no data of its own.
        User.isRemoveAds = true;
        Global.DispatchEvent("OnIapSuccess", null);

        Assert.False(_bed.Shown(noAds));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void ThePiggyBank_ShowsFromItsOpeningLevel(int level, bool shown)
    {
        // The opening level is a static setting; `HomeBed` saves such fields when built and
        // restores them in `Dispose`, so the change does not reach other tests. It is set before
        // `Open` because the button is judged when the home is shown.
        ConstantHelper.PigOpenLevel = 6;
        User.currentLevel = level;

        _bed.Open();

        Assert.Equal(shown, _bed.Shown("Root/SafeArea/TopPanel/UIHomeRight/uiPig"));
    }
}
