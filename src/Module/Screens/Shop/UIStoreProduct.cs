using System.Globalization;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>One product row of the shop: a layout named by the store row's <c>Resource</c>, drawn by the view of
/// the row's kind, with a price button that hands the row to <see cref="OnClick"/>.</summary>
public abstract class UIStoreProduct : UIBaseView
{
    public delegate void ClickHandler(int productID, StoreDef config);

    public int mProductID;
    public StoreDef? mConfig;
    public ClickHandler? OnClick;

    protected Button? _uiBtnPurchase;
    protected Text? _uiTxtPrice;

    /// <summary>A new row view of store row <paramref name="productID"/> under <paramref name="parent"/>; null (and
    /// logged) when the row, its layout or a view for its kind is missing.</summary>
    public static async Task<UIStoreProduct?> Create(int productID, RectTransform? parent)
    {
        var config = StoreConfig.Get(productID);
        if (config == null)
        {
            Logger.LogError("UIStoreProduct.Create() => no Store row " + productID);
            return null;
        }
        var view = ViewOf(config.Type);
        if (view == null)
        {
            Logger.LogError("UIStoreProduct.Create() => Store row " + productID + " is of kind " + config.Type + ", which has no row view");
            return null;
        }
        if (config.Resource.Length == 0)
        {
            Logger.LogError("UIStoreProduct.Create() => Store row " + productID + " names no layout");
            return null;
        }
        var go = await ResourceManager.ConstructObjAsync(AssetPathUtils.GetUIPrefab(config.Resource));
        if (go == null)
        {
            Logger.LogError("UIStoreProduct.Create() => Store row " + productID + ": no layout " + config.Resource);
            return null;
        }
        view.mProductID = productID;
        view.mConfig = config;
        view.SetDisplayObject(go);
        view.SetParent(parent);
        return view;
    }

    /// <summary>The view for product kind <paramref name="type"/>, or null.</summary>
    private static UIStoreProduct? ViewOf(int type)
    {
        switch (type)
        {
            case Constant.ProductType.NoAds: return new UIStoreProductNoAds();
            case Constant.ProductType.NormalBundle: return new UIStoreProductNormalBundle();
            case Constant.ProductType.Coin: return new UIStoreProductCoin();
            case Constant.ProductType.LimitLevelBundle: return new UIStoreProductLimitBundle();
            case Constant.ProductType.More: return new UIStoreProductMore();
            default: return null;
        }
    }

    /// <summary>A real-money price as the shop shows it: a dollar sign and the shortest form of the number.</summary>
    public static string PriceText(float price) => "$" + price.ToString(CultureInfo.InvariantCulture);

    public override void ParseComponent()
    {
        _uiBtnPurchase = Find<Button>("uiBtnPurchase");
        _uiTxtPrice = Find<Text>("uiBtnPurchase/uiTxtValue");
    }

    public override void ParseComponentExt()
    {
        if (_uiBtnPurchase != null) ListenButton(_uiBtnPurchase, OnClickPurchase);
    }

    public override void Refresh(object[] arg)
    {
        if (mConfig == null || mConfig.Type == Constant.ProductType.More) return;
        if (_uiTxtPrice != null) _uiTxtPrice.Value = PriceText(mConfig.Price);
    }

    public void OnClickPurchase()
    {
        if (OnClick != null && mConfig != null) OnClick(mProductID, mConfig);
    }
}
