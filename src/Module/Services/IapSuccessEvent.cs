using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The global event "OnIapSuccess" of a granted purchase. Its payload (<see cref="BaseEvent.EventObj"/>) is the map
/// from item id to count of the bought row's contents in the row's order, or null when the row lists none; it also
/// names the bought row, so a screen that sells one product can tell its own purchase from another.
/// </summary>
public class IapSuccessEvent : BaseEvent
{
    public IapSuccessEvent(int id, string productId, Dictionary<int, int>? items)
        : base(IapManager.EVENT_ID_IAP_SUCCESS, items)
    {
        ID = id;
        ProductID = productId;
    }

    /// <summary>The bought store row's <c>ID</c>.</summary>
    public int ID { get; }

    /// <summary>The bought store row's <c>ProductID</c>.</summary>
    public string ProductID { get; }

    /// <summary>The row <c>ID</c> of an "OnIapSuccess" event, or -1 when the event names none.</summary>
    public static int RowOf(BaseEvent evt) => evt is IapSuccessEvent success ? success.ID : -1;
}
