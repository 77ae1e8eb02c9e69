namespace GameHotfix.Game;

/// <summary>The saved form of the purchase ledger: the transactions granted, and the one being granted with the
/// records as they were before its grant began.</summary>
public class IapLedgerData
{
    public List<string> granted = [];
    public string pending = string.Empty;
    public string userData = string.Empty;
    public string bagData = string.Empty;
    public string purchaseData = string.Empty;
}
