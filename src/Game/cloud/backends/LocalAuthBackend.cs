/*
 * Forwards session calls to the sign-in service and provider calls to one of two offline provider
 * clients, all taken from CloudServices at construction. It keeps no user or credential of its
 * own, so every answer reflects those objects at the moment of the call. A provider sign-in here
 * only yields a credential; the account changes when the caller passes it to
 * SignInWithCredentialAsync or LinkWithCredentialAsync.
 */
using Nettlerun.Cloud;

namespace Nettlerun.Game.Cloud;

/// <summary>The cloud layer's sign-in (this computer's or the shared server's) with its offline Google and Facebook stand-ins.</summary>
public sealed class LocalAuthBackend : IAuthBackend
{
    private readonly IAuthService auth;
    private readonly OfflineAccountProvider google;
    private readonly OfflineAccountProvider facebook;

    public LocalAuthBackend(CloudServices services)
    {
        auth = services.Auth;
        google = services.GoogleSignIn;
        facebook = services.FacebookSignIn;
    }

    /// <summary>
    /// Handlers attach to the service's own event, so a subscriber must remove the same delegate
    /// from it to stop being called.
    /// </summary>
    public event Action<AuthUser?>? StateChanged
    {
        add => auth.StateChanged += value;
        remove => auth.StateChanged -= value;
    }

    public AuthUser? CurrentUser => auth.CurrentUser;

    public bool SavedSignInUnreadable => auth.SavedSignInUnreadable;

    public Task<AuthUser?> RestoreAsync() => auth.RestoreAsync();

    public Task<AuthUser?> ReloadAsync() => auth.ReloadAsync();

    public Task<AuthUser> SignInAnonymouslyAsync() => auth.SignInAnonymouslyAsync();

    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential) => auth.SignInWithCredentialAsync(credential);

    public Task<AuthUser> LinkWithCredentialAsync(AuthCredential credential) => auth.LinkWithCredentialAsync(credential);

    public Task<AuthUser> UpdateProfileAsync(string displayName) => auth.UpdateProfileAsync(displayName);

    public void SignOut() => auth.SignOut();

    public Task<AuthCredential?> ProviderSignInAsync(AuthProvider provider) => Client(provider).SignInAsync();

    /// <summary>
    /// Looks only at the credential the provider client holds now; it starts no sign-in and does
    /// not consult CurrentUser.
    /// </summary>
    public bool ProviderHasUser(AuthProvider provider) => Client(provider).CurrentCredential is not null;

    public void ProviderSignOut(AuthProvider provider) => Client(provider).SignOut();

    /// <summary>
    /// Any value other than Google selects the Facebook client, so a further provider needs its own
    /// case here.
    /// </summary>
    private OfflineAccountProvider Client(AuthProvider provider) => provider == AuthProvider.Google ? google : facebook;
}
