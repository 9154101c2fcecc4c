/*
 * Says how a purchase ended; TestStore reports an unknown product as Failed.
 */
namespace Nettlerun.Cloud;

public enum PurchaseStatus
{
    Purchased,
    Cancelled,
    Failed,
}
