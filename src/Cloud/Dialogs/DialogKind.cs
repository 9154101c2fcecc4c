/*
 * Tells the UI which kind of question a DialogRequest asks.
 */
namespace Nettlerun.Cloud;

public enum DialogKind
{
    OfflineAccount,
    PurchaseConfirmation,
    Review,
}
