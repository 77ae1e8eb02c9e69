namespace GameHotfix.Game;

/// <summary>The row of the short shop form that opens the full form; it shows no price.</summary>
public class UIStoreProductMore : UIStoreProduct
{
}
