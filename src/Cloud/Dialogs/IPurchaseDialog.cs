namespace Nettlerun.Cloud;

/// <summary>Asks the player to confirm a test-store purchase.</summary>
public interface IPurchaseDialog
{
    Task<bool> ConfirmAsync(StoreProduct product);
}
