namespace GameHotfix.Game;

/// <summary>A limited level bundle row: as a normal bundle, without the item pictures.</summary>
public class UIStoreProductLimitBundle : UIStoreProductNormalBundle
{
    protected override bool ShowsIcons => false;
}
