/*
 * Sells from a fixed product list without payment. PurchaseAsync looks up the product, awaits the
 * player's confirmation and only then creates the transaction id and receipt. Unknown products and
 * refusals come back as a status, not an exception.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Nettlerun.Cloud;

/// <summary>
/// Stand-in for store purchases, plainly a test store: a purchase asks for confirmation in a dialog and
/// completes with a transaction id and a receipt, or is cancelled. No money moves.
/// </summary>
public sealed class TestStore
{
    public const string StoreName = "TestStore";
    public const string Label = "Test store: no money moves";

    private readonly Dictionary<string, StoreProduct> products;
    private readonly IPurchaseDialog dialog;
    private readonly ICloudClock clock;
    private readonly ICloudLog log;

    public TestStore(IEnumerable<StoreProduct> products, IPurchaseDialog dialog, ICloudClock? clock = null, ICloudLog? log = null)
    {
        // Ids are compared case-sensitively, and a duplicate id makes the constructor throw.
        this.products = products.ToDictionary(p => p.ProductId, StringComparer.Ordinal);
        this.dialog = dialog;
        this.clock = clock ?? SystemCloudClock.Instance;
        this.log = log ?? NullCloudLog.Instance;
        Products = this.products.Values.ToList();
    }

    public IReadOnlyList<StoreProduct> Products { get; }

    public async Task<PurchaseResult> PurchaseAsync(string productId)
    {
        if (!products.TryGetValue(productId, out var product))
        {
            return new PurchaseResult(PurchaseStatus.Failed, productId, Error: "Unknown product.");
        }
        if (!await dialog.ConfirmAsync(product).ConfigureAwait(false))
        {
            return new PurchaseResult(PurchaseStatus.Cancelled, productId);
        }
        // Twelve random bytes give 24 hex digits, so an id is 29 characters with its prefix.
        var transactionId = "TEST-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        // Read once, so the receipt and the result carry the same moment.
        var purchasedAt = clock.UtcNow;
        var receipt = JsonSerializer.Serialize(new
        {
            Store = StoreName,
            TransactionId = transactionId,
            ProductId = productId,
            PurchaseTime = ServerValue.FormatTimestamp(purchasedAt),
        });
        var result = new PurchaseResult(PurchaseStatus.Purchased, productId, transactionId, receipt, purchasedAt);
        // PurchaseResult.ToString masks the transaction id and omits the receipt, which keeps both
        // out of the log.
        log.Write(CloudLogLevel.Info, "Test purchase: " + result);
        return result;
    }
}
