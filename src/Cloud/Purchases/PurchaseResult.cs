namespace Nettlerun.Cloud;

/// <summary>The end of a purchase: on success a transaction id, the receipt and the UTC time of purchase.</summary>
public sealed record PurchaseResult(
    PurchaseStatus Status,
    string ProductId,
    string? TransactionId = null,
    string? Receipt = null,
    DateTime? PurchasedAtUtc = null,
    string? Error = null)
{
    public override string ToString() => Status + " " + ProductId + " " + LogMask.Mask(TransactionId);
}
