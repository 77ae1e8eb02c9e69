using System.Text;
using System.Text.Json;
using Engine.Core;

namespace DeviceSdk;

/// <summary>
/// The simulated store's own books: one JSON line per change of a transaction, appended to "store-ledger.jsonl" in
/// the writable root and flushed to disk before the change is acted on, so a paid purchase survives the game being
/// killed at any moment. A last line cut short by a kill is ignored when the books are read again.
/// </summary>
public sealed class StoreLedger
{
    /// <summary>The file in the writable root.</summary>
    public const string FileName = "store-ledger.jsonl";

    private readonly string _path;
    private readonly Dictionary<string, StoreTransaction> _transactions = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>Reads the books at <paramref name="path"/> (none yet: empty books).</summary>
    public StoreLedger(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>Every transaction in the order it was opened.</summary>
    public IReadOnlyList<StoreTransaction> Transactions => _order.Select(id => _transactions[id]).ToArray();

    /// <summary>The transaction of that id, or null.</summary>
    public StoreTransaction? Find(string transactionId) => _transactions.GetValueOrDefault(transactionId);

    /// <summary>Paid purchases the game has not finished yet, oldest first.</summary>
    public IReadOnlyList<StoreTransaction> Unfinished => Transactions.Where(t => t.State == "completed").ToArray();

    /// <summary>Opens a new transaction for the product and returns it.</summary>
    public StoreTransaction Open(string productId)
    {
        var id = "sim-" + (_order.Count + 1).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        return Write(new StoreTransaction(id, productId, "open", null));
    }

    /// <summary>Marks an open transaction paid, with its receipt.</summary>
    public StoreTransaction Complete(StoreTransaction open, string receipt) => Write(open with { State = "completed", Receipt = receipt });

    /// <summary>Ends an open transaction without payment ("cancelled" or "failed").</summary>
    public StoreTransaction End(StoreTransaction open, string state) => Write(open with { State = state });

    /// <summary>Marks a paid transaction granted by the game; it is not delivered again.</summary>
    public StoreTransaction Finish(StoreTransaction completed) => Write(completed with { State = "finished" });

    private StoreTransaction Write(StoreTransaction transaction)
    {
        var line = JsonSerializer.Serialize(transaction) + "\n";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Encoding.UTF8.GetBytes(line);
            file.Write(bytes, 0, bytes.Length);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A store that cannot keep its books must not take the money.
            throw new InvalidOperationException($"the store ledger {_path} cannot be written: {e.Message}", e);
        }
        if (!_transactions.ContainsKey(transaction.TransactionId)) _order.Add(transaction.TransactionId);
        _transactions[transaction.TransactionId] = transaction;
        return transaction;
    }

    // A kill in the middle of an append leaves a line without its end; it is cut off so the next line starts clean.
    private void CutTornTail()
    {
        using var file = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        long length = file.Length;
        if (length == 0) return;
        var buffer = new byte[1];
        long keep = length;
        while (keep > 0)
        {
            file.Position = keep - 1;
            file.ReadExactly(buffer, 0, 1);
            if (buffer[0] == (byte)'\n') break;
            keep--;
        }
        if (keep == length) return;
        EngineLog.Warning($"DeviceSdk: {FileName} ended in a cut line; {length - keep} bytes are dropped");
        file.SetLength(keep);
        file.Flush(flushToDisk: true);
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        CutTornTail();
        int number = 0;
        foreach (var line in File.ReadAllLines(_path))
        {
            number++;
            if (line.Length == 0) continue;
            StoreTransaction? transaction;
            try
            {
                transaction = JsonSerializer.Deserialize<StoreTransaction>(line);
            }
            catch (JsonException)
            {
                transaction = null;
            }
            if (transaction is null || string.IsNullOrEmpty(transaction.TransactionId))
            {
                EngineLog.Warning($"DeviceSdk: {FileName} line {number} cannot be read and is ignored");
                continue;
            }
            if (!_transactions.ContainsKey(transaction.TransactionId)) _order.Add(transaction.TransactionId);
            _transactions[transaction.TransactionId] = transaction;
        }
    }
}
