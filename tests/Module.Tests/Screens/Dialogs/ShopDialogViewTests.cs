/*
 * Checks which store rows the shop dialog lists, how it draws them and when it rebuilds the list.
 * The first launch argument picks the form: "dialog" for the short list, "more" for the full one.
 * Tests open the shop through DialogBed, compare the product ids of its Rows in order, and count
 * the children of uiContent to see that replaced rows have left the scene as well. Some tests load
 * their own "Store" rows; the DialogBed made for the next test loads the shipped ones again.
 */
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using Host.Tests.Support;
using Module.Tests.Support;
using static Module.Tests.Screens.Dialogs.DialogBed;

namespace Module.Tests.Screens.Dialogs;

public sealed class ShopDialogViewTests : IDisposable
{
    private const string Header = "ID:int,Type:int,Noraml:int,sort:int,Name:string,Des:string,Price:float,Items:string,PurchaseTimes:int,Duration:int,Resource:string,ProductType:int,ProductID:string";
    private readonly DialogBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private ShopDialogView Open(params object[] args) => _bed.Launch(new ShopDialogView(), args);

    private static int[] Listed(ShopDialogView shop) => shop.Rows.Select(r => r.mProductID).ToArray();

    /// <summary>
    /// Single throws when the id is missing or listed twice, so each lookup also checks that the
    /// row is unique.
    /// </summary>
    private static UIStoreProduct Row(ShopDialogView shop, int id) => shop.Rows.Single(r => r.mProductID == id);

    [Fact]
    public void TheShortFormListsTheMarkedRowsInSortOrder_AndItsLastRowOpensTheFullFormAtTheTop()
    {
        BagModel.Instance.Add(Constant.ItemID.Coin, 1000, "test");
        var shop = Open("dialog");

        // Row 990 is the "MORE OFFERS" row that leads to the full form; it is missing from the
        // full list further down.
        Assert.Equal([10000, 201, 202, 101, 102, 990], Listed(shop));
        Assert.Equal(6, shop.Find("Root/SafeArea/ContentView/Viewport/uiContent")!.Transform.ChildCount);
        Assert.Equal("1000", Text(shop, "Root/SafeArea/TopPanel/uiCoin/txt"));
        Assert.Equal("$2.99", Row(shop, 10000).Find<Text>("uiBtnPurchase/uiTxtValue")!.Value);
        Assert.Equal("No Ads", Row(shop, 10000).Find<Text>("ads/uiTxtValue")!.Value);
        Assert.Equal("500", Row(shop, 101).Find<Text>("coin/uiTxtValue")!.Value);
        Assert.Equal("MORE OFFERS", Row(shop, 990).Find<Text>("uiBtnPurchase/uiTxtValue")!.Value);

        var scroll = shop.Find<ScrollView>("Root/SafeArea/ContentView")!;
        // Scrolls to the bottom first (0 is the bottom, 1 the top). Without this the later check
        // for 1 would pass even if the switch to the full form left the scroll position alone.
        scroll.VerticalNormalizedPosition = 0f;
        Row(shop, 990).Find<Button>("uiBtnPurchase")!.OnClick.Invoke();
        _bed.Frames(2);

        Assert.Equal("more", shop.mType);
        Assert.Equal([10000, 201, 202, 203, 204, 101, 102, 103, 104, 301, 302, 303, 304, 305, 306], Listed(shop));
        // One child for each listed row: the six rows of the short form must be gone from the
        // content, or the count would be higher.
        Assert.Equal(15, shop.Find("Root/SafeArea/ContentView/Viewport/uiContent")!.Transform.ChildCount);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Same(shop, AlertDialogView.ShownDialog);
    }

    [Fact]
    public void ABundleShowsOnlyTheCellsOfItsItems()
    {
        var shop = Open("more");
        var pack = Row(shop, 301);

        Assert.Equal("Magnet Pack", pack.Find<Text>("img_title/uiTxtTitle")!.Value);
        Assert.Equal("$0.99", pack.Find<Text>("uiBtnPurchase/uiTxtValue")!.Value);
        Assert.Equal("x100", pack.Find<Text>("coin/uiTxtValue")!.Value);
        Assert.Equal("x5", pack.Find<Text>("items/magnet/uiTxtValue")!.Value);
        // Goes through the cells by name, so a cell left visible for an item the pack does not
        // hold shows up in the list.
        var shown = new[] { "life", "tips", "enlarge", "magnet", "snowflake", "lightning", "clock" }
            .Where(c => pack.Find("items/" + c)!.ActiveSelf).ToArray();
        Assert.Equal(["magnet"], shown);
        Assert.True(pack.Find("coin")!.ActiveSelf);
        // Bundle 202 holds no coins, so its coin line is hidden while that of 301 stays.
        Assert.False(Row(shop, 202).Find("coin")!.ActiveSelf);
    }

    // The bundle layout is 330 high with a coin line beside the price and the item cells in a band below it.
    [ModuleFact]
    public void ABundleWithoutCoinsMovesItsCellsBesideThePrice_AndTheRowBelowItKeepsTheLayout()
    {
        var shop = Open("more");
        var props = Row(shop, 202).RectTransform!;
        var cells = Row(shop, 202).Find("items")!.Transform as RectTransform;
        var button = Row(shop, 202).Find("uiBtnPurchase")!.Transform as RectTransform;

        Assert.Equal(232f, props.SizeDelta.Y);
        // Both hang from the row's top edge: the cells' middle is the button's, and they end left of it.
        Assert.Equal(button!.AnchoredPosition.Y - button.SizeDelta.Y / 2, cells!.AnchoredPosition.Y - cells.SizeDelta.Y / 2, 1);
        // The cells' right edge is compared with the button's left edge. The button's x counts
        // back from the row's right edge, so row width plus x gives its right side, and taking off
        // its width gives its left.
        Assert.True(cells.AnchoredPosition.X + cells.SizeDelta.X <= props.SizeDelta.X + button.AnchoredPosition.X - button.SizeDelta.X);
        Assert.Equal(4, Enumerable.Range(0, cells.ChildCount).Count(i => cells.GetChild(i).SceneObject.ActiveSelf));

        // Row 203 follows 202 and keeps the height of 330 and the cell offset of 20, so the
        // compact form must be applied to the single row and not to the shared layout.
        var boosters = Row(shop, 203);
        Assert.Equal(330f, boosters.RectTransform!.SizeDelta.Y);
        Assert.Equal(new System.Numerics.Vector2(0, 20), ((RectTransform)boosters.Find("items")!.Transform).AnchoredPosition);
    }

    [Fact]
    public void TheShortFormTakesTheFirstTwoMarkedBundlesOfTheTable_SoldOutRowsGo_AndUnlimitedRowsStay()
    {
        // The fourth column is the sort value and the ninth the purchase limit. The short form
        // takes bundles 5 and 6 because they come first in the table, though 7 has the lowest sort
        // value; sorting comes afterwards and gives 6 (1), 8 (5), 10 (7), 5 (9). Row 9 has a limit
        // of 0 and is not listed, and rows 11 and 12, of types 11 and 7, are in neither form.
        TableBytes.Load(new StoreConfig(), "Store",
            "5,2,1,9,Late,,1,10001|1,-1,0,Store/uiStoreBundle,0,a",
            "6,2,1,1,Early,,1,10001|1,-1,0,Store/uiStoreBundle,0,b",
            "7,2,1,0,Third,,1,10001|1,-1,0,Store/uiStoreBundle,0,c",
            "8,3,1,5,Once,,1,10001|1,1,0,Store/uiStoreCoin,0,d",
            "9,3,1,6,Never,,1,10001|1,0,0,Store/uiStoreCoin,0,e",
            "10,3,1,7,Always,,1,10001|1,-1,0,Store/uiStoreCoin,0,f",
            "11,11,1,8,Piggy,,1,,-1,0,,0,g",
            "12,7,1,8,Limited,,1,10001|1,-1,0,Store/uiStoreBundle,0,h");
        // Bought twice, yet row 10 stays in both lists because its limit is -1.
        PurchaseModel.Instance.Add(10);
        PurchaseModel.Instance.Add(10);

        Assert.Equal([6, 8, 10, 5], Listed(Open("dialog")));

        // Row 8 has a limit of 1, so one purchase removes it. The full form then also lists bundle
        // 7, which comes first with sort value 0.
        PurchaseModel.Instance.Add(8);
        Assert.Equal([7, 6, 10, 5], Listed(Open("more")));
    }

    [Fact]
    public void ACompletedPurchaseGrantsTheRow_RebuildsTheListWithoutTheSoldOutRow_AndUpdatesTheCoins()
    {
        var shop = Open("dialog");
        var starter = StoreConfig.Get(201)!;

        // Reports the purchase directly to IapManager while the shop is open, so the dialog has to
        // learn of it without a click of its own.
        IapManager.I.PurchaseOK(starter, "t-1");
        _bed.Frames(2);

        Assert.Equal(1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.Equal(1, PurchaseModel.Instance.GetPurchaseData(201));
        // Only 201 has gone; the rest keep their order and the form stays the short one.
        Assert.Equal([10000, 202, 101, 102, 990], Listed(shop));
        Assert.Equal("1000", Text(shop, "Root/SafeArea/TopPanel/uiCoin/txt"));
        Assert.Equal(5, shop.Find("Root/SafeArea/ContentView/Viewport/uiContent")!.Transform.ChildCount);
    }

    [Fact]
    public void ARebuildStartedWhileAnotherMakesRowsReplacesIt_SoNoRowIsListedTwice()
    {
        // Loads are held back so that the test decides when each rebuild can go on.
        _bed.Ui.Loader.Hold = true;
        var shop = new ShopDialogView();
        AlertDialogView.LaunchImmediate(shop, ["dialog"]);
        _bed.Frames(1);
        // The layout arrives; the first rebuild waits for its first row.
        _bed.Ui.Loader.ReleaseAll();
        _bed.Frames(1);
        Assert.NotNull(shop.DisplayObject);
        // Starts the second rebuild while the first still waits for a row. If the first one were
        // not dropped, its rows would join those of the full form and ids such as 10000 would
        // appear twice.
        shop.OnClickMore();
        _bed.Ui.Loader.Hold = false;
        _bed.Ui.Release();

        Assert.Equal([10000, 201, 202, 203, 204, 101, 102, 103, 104, 301, 302, 303, 304, 305, 306], Listed(shop));
        Assert.Equal(15, shop.Find("Root/SafeArea/ContentView/Viewport/uiContent")!.Transform.ChildCount);
    }

    [Fact]
    public void ARowWithoutItsLayoutIsLoggedAndLeftOut_AndWithoutAnArgumentTheListStaysEmpty()
    {
        // Row 2 names a layout that does not exist and row 3 names none. Each gives its own log
        // line, and the rows after them must still be made, which is why a good row stands last.
        TableBytes.Load(new StoreConfig(), "Store",
            "1,1,1,1,No Ads,,2.99,10000|1,1,0,Store/uiStoreNoAds,1,a",
            "2,3,1,2,Lost,,0.99,10001|5,-1,0,Store/uiNowhere,0,b",
            "3,3,1,3,Blank,,0.99,10001|5,-1,0,,0,c",
            "4,3,1,4,Coins,,0.99,10001|5,-1,0,Store/uiStoreCoin,0,d");
        using var log = new LogCapture();

        Assert.Equal([1, 4], Listed(Open("dialog")));
        Assert.Equal(1, log.Count("Store row 2: no layout Store/uiNowhere"));
        Assert.Equal(1, log.Count("Store row 3 names no layout"));

        // Without an argument neither form is chosen, but the top panel is still filled in, here
        // with no coins.
        var empty = Open();
        Assert.Empty(empty.Rows);
        Assert.Equal("0", Text(empty, "Root/SafeArea/TopPanel/uiCoin/txt"));
    }

    [Fact]
    public void TheTopBarAndHomeSeamOpenTheShortForm_AndTheCloseButtonClosesIt()
    {
        PendingScreens.ShowShopDialog("dialog");
        _bed.Frames(3);
        var shop = Assert.IsType<ShopDialogView>(AlertDialogView.ShownDialog);
        Assert.Equal("dialog", shop.mType);
        Click(shop, "Root/SafeArea/TopPanel/uiBtnClose");
        // Closing takes time, so a second of frames runs before the dialog is expected to be gone.
        _bed.Run(1);
        Assert.Null(AlertDialogView.ShownDialog);
    }
}
