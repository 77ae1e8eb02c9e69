namespace DeviceSdk;

/// <summary>One purchase as the simulated store keeps it.</summary>
/// <param name="TransactionId">The store's id of the purchase ("sim-" and a running number).</param>
/// <param name="ProductId">The product bought.</param>
/// <param name="State">"open" (the payment sheet is up), "completed" (paid, not yet finished by the game),
/// "finished" (the game has granted it), "cancelled" or "failed".</param>
/// <param name="Receipt">The receipt of a completed purchase (JSON text), else null.</param>
public sealed record StoreTransaction(string TransactionId, string ProductId, string State, string? Receipt);
