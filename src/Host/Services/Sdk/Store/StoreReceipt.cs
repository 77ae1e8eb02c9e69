using System.Text.Json;

namespace Larkmoor.SDK.Store;

/// <summary>The receipt check of the grant path. A receipt is accepted only when it belongs to the purchase it came
/// with; the desktop build's store is the simulator, whose receipts are marked "simulated" and carry no signature, so
/// only those are accepted here. A build against a real store replaces <see cref="StoreProxy.ReceiptValidator"/> with
/// a check of the store's signature.</summary>
public static class StoreReceipt
{
    /// <summary>The mark of the simulated store's receipts.</summary>
    public const string SimulatedStore = "simulated";

    /// <summary>Whether the receipt is a simulated store's receipt of this very purchase.</summary>
    public static bool IsSimulatedReceiptOf(StorePurchase purchase)
    {
        try
        {
            using var document = JsonDocument.Parse(purchase.Receipt);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                   && Text(root, "Store") == SimulatedStore
                   && Text(root, "TransactionId") == purchase.TransactionId
                   && Text(root, "ProductId") == purchase.ProductId;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
