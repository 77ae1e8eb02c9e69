namespace Larkmoor.SDK.Store;

/// <summary>The JSON object of a store message: a paid purchase ({"TransactionId", "ProductId", "Receipt"}) or a
/// purchase that was not paid ({"TransactionId", "ProductId", "Status"}).</summary>
public class StorePurchase
{
    public string TransactionId = "";
    public string ProductId = "";
    public string Receipt = "";
    public string Status = "";
}
