namespace ContentBuilder.Tables;

/// <summary>What the integers or the text of a cell must name. For pair cells the key is checked.</summary>
public enum RowReference
{
    /// <summary>Nothing is checked.</summary>
    None,
    /// <summary>An item id: a row of "Item" or one of the fixed item ids.</summary>
    Item,
    /// <summary>A row of "Type" (an item kind).</summary>
    Kind,
    /// <summary>A row of "Store".</summary>
    Store,
    /// <summary>A layout "UI/" + name + ".prefab"; the empty text names none.</summary>
    Layout,
    /// <summary>A sprite of the atlas "Icon"; the empty text names none.</summary>
    IconSprite,
    /// <summary>A sprite of the atlas "Items"; the empty text names none.</summary>
    ItemsSprite,
    /// <summary>An item model "Prefabs/Items/" + name + ".prefab".</summary>
    Model,
}
