/*
 * Mutable account entry serialized into the account file; ToUser makes the view callers get.
 */
namespace Nettlerun.Cloud;

internal sealed class StoredAccount
{
    public string AccountId { get; set; } = "";

    public string? Email { get; set; }

    public string? DisplayName { get; set; }

    public bool IsAnonymous { get; set; }

    public List<ProviderRecord> Providers { get; set; } = new();

    /// <summary>
    /// Replaced at each sign-in, so an earlier session's token stops matching.
    /// </summary>
    public string? RefreshTokenHash { get; set; }

    /// <summary>
    /// Copies the provider list, so later links leave earlier AuthUser objects unchanged.
    /// </summary>
    public AuthUser ToUser() => new(AccountId, Email, DisplayName, IsAnonymous, Providers.ToArray());
}
