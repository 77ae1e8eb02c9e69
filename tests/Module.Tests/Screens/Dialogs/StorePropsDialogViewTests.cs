/*
 * Covers the dialog that offers one item for coins, for an advert or in store packs, and the
 * smaller dialog with a single pack. A test sets the item's table row, coins, free uses or level
 * first and then opens the dialog, as the buttons, badge and packs shown depend on them. Refresh
 * events raised through Global are collected in _events in order, which shows what a purchase
 * announced. Rows loaded by a test last until the next DialogBed loads the shipped tables.
 */
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;
using static Module.Tests.Screens.Dialogs.DialogBed;

namespace Module.Tests.Screens.Dialogs;

public sealed class StorePropsDialogViewTests : IDisposable
{
    /// <summary>
    /// The dialog shows one of two groups: Single with either the buy or the video button, or
    /// Double with both. The free-use badge belongs to the video button of Double.
    /// </summary>
    private const string Single = "Root/Content/uiButtons/uiButtonsSingle";
    private const string Double = "Root/Content/uiButtons/uiButtonDouble";
    private const string Badge = Double + "/uiBtnVideo2/uiFreeCount";
    private readonly DialogBed _bed = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// The delegates are kept so that Dispose can remove the very ones that were added to the
    /// static Global.
    /// </summary>
    private readonly Action<BaseEvent> _onCoin;
    private readonly Action<BaseEvent> _onProp;

    public StorePropsDialogViewTests()
    {
        _onCoin = e => _events.Add("coin");
        _onProp = e => _events.Add("prop " + e.EventObj);
        Global.AddEventListener("OnRefreshCoin", _onCoin);
        Global.AddEventListener("OnRefreshProp", _onProp);
    }

    public void Dispose()
    {
        Global.RemoveEventListener("OnRefreshCoin", _onCoin);
        Global.RemoveEventListener("OnRefreshProp", _onProp);
        _bed.Dispose();
    }

    private StorePropsDialogView Open(Constant.ItemID id) => _bed.Launch(new StorePropsDialogView(), id);

    /// <summary>
    /// Replaces the whole "Item" table. After id and name a row gives the price, the number
    /// granted, the way to get it (0 advert only, 1 coins only, 2 either), the free-use count and
    /// the list of pack ids.
    /// </summary>
    private static void Items(params string[] rows) => TableBytes.Load(new ItemConfig(), "Item", rows);

    /// <summary>
    /// The two lists run in parallel, with the use count at the same index as its item id, so both
    /// are replaced together.
    /// </summary>
    private static void FreeUses(Constant.ItemID id, int left)
    {
        LocalDataManager.UserData.freeItemsKey = [(int)id];
        LocalDataManager.UserData.freeItemsValue = [left];
    }

    private static bool ButtonShown(StorePropsDialogView d, string path) => d.Find(path)!.ActiveInHierarchy;

    [Fact]
    public void ForCoins_TooFewOpenTheShop_EnoughBuyNumForPriceRaiseBothEventsAndClose()
    {
        Items("10003,Magnet,200,2,1,-1,\"301,202\",301,icon_magnet,icon_magnet,Pulls");
        // 150 coins against a price of 200: the first click cannot buy and opens the shop instead.
        BagModel.Instance.Add(Constant.ItemID.Coin, 150, "test");
        var dialog = Open(Constant.ItemID.Magnet);
        Assert.Equal((true, true, false), (ButtonShown(dialog, Single), ButtonShown(dialog, Single + "/uiBtnBuy1"), ButtonShown(dialog, Single + "/uiBtnVideo1")));
        Assert.False(ButtonShown(dialog, Double));
        Assert.Equal("200", Text(dialog, Single + "/uiBtnBuy1/uiTxtGoldValue1"));
        Assert.Equal("x2", Text(dialog, "Root/Content/uiProps/uiTxtValue"));
        Assert.Equal("Pulls", Text(dialog, "Root/Content/uiDesc/uiTxtDesc"));

        Click(dialog, Single + "/uiBtnBuy1");
        _bed.Frames(3);
        var shop = Assert.IsType<ShopDialogView>(AlertDialogView.ShownDialog);
        Assert.Equal("dialog", shop.mType);
        int magnets = BagModel.Instance.Value(Constant.ItemID.Magnet);

        Click(shop, "Root/SafeArea/TopPanel/uiBtnClose");
        _bed.Run(1);
        // The item dialog was only covered by the shop and comes back when the shop closes.
        Assert.Same(dialog, AlertDialogView.ShownDialog);
        // Now 250 coins: the purchase takes 200, leaves 50 and grants 2 magnets.
        BagModel.Instance.Add(Constant.ItemID.Coin, 100, "test");
        Click(dialog, Single + "/uiBtnBuy1");
        _bed.Run(1);

        Assert.Equal(magnets + 2, BagModel.Instance.Value(Constant.ItemID.Magnet));
        Assert.Equal(50, BagModel.Instance.Value(Constant.ItemID.Coin));
        // The order counts: the coin refresh comes before the prop refresh, and the failed first
        // click has added nothing.
        Assert.Equal(["coin", "prop Magnet"], _events);
        Assert.Null(AlertDialogView.ShownDialog);
    }

    /// <summary>
    /// With a count of 3, two uses left show both buttons and a badge of 2, while none left leave
    /// only the buy button. A count of -1 means uses are not counted, so both buttons show without
    /// a badge even at 0 left.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, "2")]
    [InlineData(3, 0, false, null)]
    [InlineData(-1, 0, true, null)]
    public void CoinOrAdvert_ShowBothButtonsWhileFreeUsesAreLeft_WithTheirBadge(int freeCount, int left, bool both, string? badge)
    {
        Items($"10003,Magnet,120,1,2,{freeCount},\"301,202\",301,icon_magnet,icon_magnet,Pulls");
        FreeUses(Constant.ItemID.Magnet, left);
        var dialog = Open(Constant.ItemID.Magnet);

        Assert.Equal(both, ButtonShown(dialog, Double));
        Assert.Equal(!both, ButtonShown(dialog, Single + "/uiBtnBuy1"));
        Assert.False(ButtonShown(dialog, Single + "/uiBtnVideo1"));
        if (both) Assert.Equal(badge != null, ButtonShown(dialog, Badge));
        if (badge != null) Assert.Equal(badge, Text(dialog, Badge + "/uiTxtValue"));
    }

    /// <summary>
    /// A count of 3 takes the uses left from 2 to 1; with -1 they stay at 2.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(-1, 2, 2)]
    public void AWatchedAdvertGrantsNum_UsesAFreeUseOnlyWhenCounted_ClosesAndRaisesTheProp(int freeCount, int left, int after)
    {
        Items($"10003,Magnet,120,1,2,{freeCount},\"301,202\",301,icon_magnet,icon_magnet,Pulls");
        FreeUses(Constant.ItemID.Magnet, left);
        var dialog = Open(Constant.ItemID.Magnet);
        int magnets = BagModel.Instance.Value(Constant.ItemID.Magnet);

        // An advert that was not watched to the end must neither close the dialog nor grant
        // anything; the total of one extra magnet below covers both calls.
        dialog.OnVideoEnd(false);
        Assert.Same(dialog, AlertDialogView.ShownDialog);
        dialog.OnVideoEnd(true);
        _bed.Run(1);

        Assert.Equal(magnets + 1, BagModel.Instance.Value(Constant.ItemID.Magnet));
        Assert.Equal(after, UserModel.Instance.GetFreeItemValue(Constant.ItemID.Magnet));
        // No coin event here, because the advert paid for the item.
        Assert.Equal(["prop Magnet"], _events);
        Assert.Null(AlertDialogView.ShownDialog);
    }

    [Fact]
    public void ACoinAdvertCountsTheDialogsCoinSlotUp()
    {
        // Way 0 with 50 granted: coins can be had only by advert, so the single video button
        // shows.
        Items("10001,Coin,0,50,0,-1,,0,icon_coin,icon_coin,Coins");
        var dialog = Open(Constant.ItemID.Coin);
        Assert.True(ButtonShown(dialog, Single + "/uiBtnVideo1"));
        Assert.NotNull(dialog.TopBanner);
        // The banner starts without slots; the coin slot must appear only once the advert has
        // granted its coins.
        Assert.Empty(dialog.TopBanner!.BannerTypes);

        dialog.OnVideoEnd(true);

        Assert.Equal(50, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Equal([UITopBannerEx.Banner.Coin], dialog.TopBanner!.BannerTypes);
    }

    [Fact]
    public void BelowTheUnlockLevelThePacksAreHiddenWithTheShortPadding_AndTheNextDialogOnTheSameLayoutGetsItsOwn()
    {
        // A function and not a value, so each call reads the layout of the dialog shown at that
        // moment.
        var content = () => AlertDialogView.ShownDialog!.Find("Root/Content")!.GetComponent<VerticalLayoutGroup>()!;
        // One level short of the unlock level, the highest at which the packs are still hidden.
        LocalDataManager.UserData.currentLevel = ConstantHelper.UnLockPropIAPLevel - 1;
        var low = Open(Constant.ItemID.Magnet);
        Assert.False(low.Find("Root/Content/uiProducts")!.ActiveSelf);
        Assert.Equal(20, content().Padding.Bottom);
        // Remembered to show that the second dialog gets the same layout object back. Changes made
        // by the first are therefore still on it, and the second has to set the padding (20, then
        // 36) and the visibility itself.
        var layout = low.DisplayObject;
        Click(low, "Root/Content/uiTitle/btnClose");
        _bed.Run(1);

        LocalDataManager.UserData.currentLevel = ConstantHelper.UnLockPropIAPLevel;
        var high = Open(Constant.ItemID.Magnet);
        Assert.Same(layout, high.DisplayObject);
        Assert.True(high.Find("Root/Content/uiProducts")!.ActiveSelf);
        Assert.Equal(36, content().Padding.Bottom);
        // On a reused layout the first dialog's banner must have been removed, or two would hang
        // under Root.
        Assert.Single(high.Find("Root")!.Transform.Children, t => t.SceneObject.Name.StartsWith("uiTopBannerEx", StringComparison.Ordinal));
    }

    [Fact]
    public void PackSlotsTakeTheFirstIds_ShowTheItemsCountAndTheStorePrice_AndAPackWithoutTheItemIsLoggedAndLeftOut()
    {
        // Magnet lists three packs for two slots: 301 and 202 are shown, while GetProductIds still
        // returns all three. Pack 302 holds the Back item but 301 does not, so that dialog fills
        // its first slot and hides the second.
        Items("10003,Magnet,120,1,2,1,\"301,202,302\",301,icon_magnet,icon_magnet,Pulls",
              "10004,Back,80,1,2,1,\"302,301\",302,icon_back,icon_back,Back");
        LocalDataManager.UserData.currentLevel = ConstantHelper.UnLockPropIAPLevel;
        var dialog = Open(Constant.ItemID.Magnet);
        const string Slot1 = "Root/Content/uiProducts/uiProduct1/";
        const string Slot2 = "Root/Content/uiProducts/uiProduct2/";
        Assert.Equal("x5", Text(dialog, Slot1 + "uiTxtValue"));
        Assert.Equal("$0.99", Text(dialog, Slot1 + "uiBtnBuy/uiTxtPrice"));
        Assert.Equal("x3", Text(dialog, Slot2 + "uiTxtValue"));
        Assert.Equal("$2.99", Text(dialog, Slot2 + "uiBtnBuy/uiTxtPrice"));
        Assert.Equal([301, 202, 302], dialog.GetProductIds());
        Click(dialog, "Root/Content/uiTitle/btnClose");
        _bed.Run(1);

        using var log = new LogCapture();
        var back = Open(Constant.ItemID.Back);
        Assert.True(back.Find("Root/Content/uiProducts/uiProduct1")!.ActiveSelf);
        Assert.False(back.Find("Root/Content/uiProducts/uiProduct2")!.ActiveSelf);
        Assert.Equal(1, log.Count("pack 301 of item 10004 does not hold the item"));
    }

    [Fact]
    public void PackButtonsAreWiredAgainWhenTheDialogComesBackAfterTheShop_AndAnyCompletedPurchaseClosesIt()
    {
        // Packs show only from this level on.
        LocalDataManager.UserData.currentLevel = ConstantHelper.UnLockPropIAPLevel;
        var dialog = Open(Constant.ItemID.Magnet);
        var pack = dialog.Find<Button>("Root/Content/uiProducts/uiProduct1/uiBtnBuy")!;
        Assert.Equal(1, pack.OnClick.ListenerCount);

        AlertDialogView.LaunchImmediate(new ShopDialogView(), ["dialog"]);
        _bed.Frames(3);
        // While the shop covers the dialog its buttons must have no listeners. Coming back must
        // then add exactly one; a count of 2 would start two purchases with one press.
        Assert.Equal(0, pack.OnClick.ListenerCount);
        Click((ShopDialogView)AlertDialogView.ShownDialog!, "Root/SafeArea/TopPanel/uiBtnClose");
        _bed.Run(1);

        Assert.Same(dialog, AlertDialogView.ShownDialog);
        Assert.Equal(1, pack.OnClick.ListenerCount);
        Assert.Equal(1, dialog.Find<Button>("Root/Content/uiProducts/uiProduct2/uiBtnBuy")!.OnClick.ListenerCount);

        // Reported straight to IapManager and not through a pack button, since the dialog closes
        // on a completed purchase wherever it began.
        IapManager.I.PurchaseOK(StoreConfig.Get(102)!, "t-2");
        _bed.Run(1);
        Assert.Null(AlertDialogView.ShownDialog);
    }

    [Fact]
    public void TheSinglePackDialogShowsItsPacksCountAndPrice_KeepsTheShortPadding_AndClosesOnAPurchase()
    {
        var dialog = _bed.Launch(new StorePropsExtendDialogView(), Constant.ItemID.Magnet);
        Assert.Equal("x5", Text(dialog, "Root/Content/uiProps/uiTxtValue"));
        Assert.Equal("$0.99", Text(dialog, "Root/Content/uiButtons/uiBtnBuy/uiTxtPrice"));
        Assert.Equal(5, dialog.GetProductNumber());
        // This dialog has the short padding of 20, the same as the item dialog without its packs.
        Assert.Equal(20, dialog.Find("Root/Content")!.GetComponent<VerticalLayoutGroup>()!.Padding.Bottom);

        IapManager.I.PurchaseOK(StoreConfig.Get(301)!, "t-3");
        _bed.Run(1);
        Assert.Null(AlertDialogView.ShownDialog);
    }

    [Fact]
    public void AnItemWithoutARowLeavesTheLayoutAsItIs_AndAPackIndexBeyondTheListDoesNothing()
    {
        // No table row has this id, so mConfig stays null and the "x1" is the text the layout came
        // with.
        var dialog = Open((Constant.ItemID)424242);
        Assert.Null(dialog.mConfig);
        Assert.Equal("x1", Text(dialog, "Root/Content/uiProps/uiTxtValue"));
        // Index 5 lies past the end of the pack list; the call must return without throwing or
        // closing the dialog.
        dialog.OnClickIAP(5);
        Assert.Same(dialog, AlertDialogView.ShownDialog);
    }
}
