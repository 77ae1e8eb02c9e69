namespace GameHotfix.Game;

/// <summary>An item's text in analytics: its member name, or its decimal number when it has none.</summary>
public static class ItemText
{
    public static string Of(Constant.ItemID id) =>
        Enum.IsDefined(id) ? id.ToString() : ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
