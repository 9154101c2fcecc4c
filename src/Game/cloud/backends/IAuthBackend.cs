using Nettlerun.Cloud;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The sign-in service and its provider clients as the sign-in component uses them. The cloud layer's local
/// sign-in is the real one; tests put a fake in its place.
/// </summary>
public interface IAuthBackend
{
    /// <summary>After every sign-in and sign-out, on the main thread.</summary>
    event Action<AuthUser?>? StateChanged;

    AuthUser? CurrentUser { get; }

    /// <summary>The last restore found the remembered sign-in damaged; the title tells the player.</summary>
    bool SavedSignInUnreadable => false;

    /// <summary>Signs the account remembered from an earlier run in again; none when there is none.</summary>
    Task<AuthUser?> RestoreAsync();

    Task<AuthUser?> ReloadAsync();

    Task<AuthUser> SignInAnonymouslyAsync();

    Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential);

    Task<AuthUser> LinkWithCredentialAsync(AuthCredential credential);

    Task<AuthUser> UpdateProfileAsync(string displayName);

    void SignOut();

    /// <summary>Runs the provider client's own sign-in; none when the player cancelled.</summary>
    Task<AuthCredential?> ProviderSignInAsync(AuthProvider provider);

    bool ProviderHasUser(AuthProvider provider);

    void ProviderSignOut(AuthProvider provider);
}
