using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The shop: real-money products of the "Store" table as rows, in a short form ("dialog", the rows marked for it
/// and a row that opens the full form) and a full form ("more", every sellable row). A completed purchase
/// rebuilds the list, so sold-out products disappear.
/// </summary>
public class ShopDialogView : AlertDialogView
{
    public const string ModeDialog = "dialog";
    public const string ModeMore = "more";

    private SceneObject? _topPanel;
    private Button? _uiBtnClose;
    private SceneObject? _uiCoin;
    private Text? _txt;
    private ScrollView? _contentView;
    private RectTransform? _uiContent;
    private Action<BaseEvent>? _onIapSuccess;
    private UIStoreProduct.ClickHandler? _onClickPurchase;
    private int _rebuild;

    public string? mType;
    public List<StoreDef> AllProducts = new List<StoreDef>();

    public ShopDialogView() : base("uiShop")
    {
    }

    /// <summary>The row views of the last rebuild, in display order.</summary>
    public List<UIStoreProduct> Rows { get; } = new List<UIStoreProduct>();

    public override void ParseComponent()
    {
        _topPanel = Find("Root/SafeArea/TopPanel");
        _uiBtnClose = Find<Button>("Root/SafeArea/TopPanel/uiBtnClose");
        _uiCoin = Find("Root/SafeArea/TopPanel/uiCoin");
        _txt = Find<Text>("Root/SafeArea/TopPanel/uiCoin/txt");
        _contentView = Find<ScrollView>("Root/SafeArea/ContentView");
        _uiContent = FindRectTransform("Root/SafeArea/ContentView/Viewport/uiContent");
    }

    public override void ParseComponentExt()
    {
        ListenButton(_uiBtnClose, OnClickClose);
    }

    public override void RegisterEvent()
    {
        _onIapSuccess ??= OnIapSuccess;
        Global.AddEventListener(IapManager.EVENT_ID_IAP_SUCCESS, _onIapSuccess);
    }

    public override void UnRegisterEvent()
    {
        if (_onIapSuccess != null) Global.RemoveEventListener(IapManager.EVENT_ID_IAP_SUCCESS, _onIapSuccess);
    }

    public override void Refresh(object[] arg)
    {
        if (arg.Length == 0) return;
        mType = arg[arg.Length - 1] as string;
        if (mType == null)
        {
            Logger.LogError("ShopDialogView.Refresh() => the form is not a text: " + arg[arg.Length - 1]);
            return;
        }
        RefreshData(mType);
        _ = RefreshUI();
    }

    /// <summary>Builds <see cref="AllProducts"/> of form <paramref name="type"/> from the store rows in table order.</summary>
    public void RefreshData(string type)
    {
        AllProducts = new List<StoreDef>();
        bool shortForm = type == ModeDialog;
        int bundles = 0;
        foreach (var row in StoreConfig.GetDefDic().Values)
        {
            if (!Listable(row.Type)) continue;
            if (row.PurchaseTimes >= 0 && PurchaseModel.Instance.GetPurchaseData(row.ID) >= row.PurchaseTimes) continue;
            if (shortForm)
            {
                if (row.Noraml != 1) continue;
                if (row.Type == Constant.ProductType.NormalBundle)
                {
                    if (bundles >= 2) continue;
                    bundles++;
                }
            }
            else if (row.Type == Constant.ProductType.More)
            {
                continue;
            }
            AllProducts.Add(row);
        }
    }

    private static bool Listable(int type) =>
        type == Constant.ProductType.NoAds || type == Constant.ProductType.NormalBundle
        || type == Constant.ProductType.Coin || type == Constant.ProductType.More;

    /// <summary>Makes the rows anew, one after another in <c>sort</c> order, then puts the list at its top and
    /// writes the coins. A newer rebuild stops an older one still making rows.</summary>
    public async Task RefreshUI()
    {
        int token = ++_rebuild;
        DestoryItem();
        var products = new List<StoreDef>(AllProducts);
        products.Sort(BySort);
        for (int i = 0; i < products.Count; i++)
        {
            var view = await UIStoreProduct.Create(products[i].ID, _uiContent);
            if (token != _rebuild || DisplayObject == null)
            {
                if (view != null && view.DisplayObject != null) EngineObject.Destroy(view.DisplayObject);
                return;
            }
            // A row that cannot be made is logged by the factory and left out.
            if (view == null) continue;
            view.Show(new object[0]);
            _onClickPurchase ??= OnClickPurchase;
            view.OnClick = _onClickPurchase;
            Rows.Add(view);
        }
        if (_contentView != null) _contentView.VerticalNormalizedPosition = 1f;
        if (_txt != null) _txt.Value = string.Format("{0}", BagModel.Instance.Value(Constant.ItemID.Coin));
    }

    private static int BySort(StoreDef a, StoreDef b) => a.sort.CompareTo(b.sort);

    /// <summary>Destroys every row under the list's content.</summary>
    public void DestoryItem()
    {
        for (int i = 0; i < Rows.Count; i++) Rows[i].Dispose();
        Rows.Clear();
        if (_uiContent == null) return;
        for (int i = _uiContent.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(_uiContent.GetChild(i).SceneObject);
        }
    }

    public void OnClickPurchase(int productID, StoreDef config)
    {
        if (config.Type == Constant.ProductType.More)
        {
            OnClickMore();
            return;
        }
        IapManager.I.Purchase(productID);
    }

    /// <summary>Shows the full form in the same dialog.</summary>
    public void OnClickMore()
    {
        mType = ModeMore;
        RefreshData(ModeMore);
        _ = RefreshUI();
    }

    public void OnClickClose()
    {
        CloseAlert();
    }

    /// <summary>Any completed purchase rebuilds the list of the current form and updates the coins.</summary>
    public void OnIapSuccess(BaseEvent evt)
    {
        if (mType == null) return;
        RefreshData(mType);
        _ = RefreshUI();
        var items = evt.EventObj as Dictionary<int, int>;
        ConstantHelper.PlayGetReward(items ?? new Dictionary<int, int>(), false, "level_bundle");
    }

    public override void Dispose()
    {
        // Rows still being made by a rebuild are dropped when they arrive.
        _rebuild++;
        base.Dispose();
    }
}
