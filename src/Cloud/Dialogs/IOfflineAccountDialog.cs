namespace Nettlerun.Cloud;

/// <summary>Asks the player which e-mail address the local stand-in account is for; none when cancelled.</summary>
public interface IOfflineAccountDialog
{
    Task<string?> ChooseEmailAsync(AuthProvider provider);
}
