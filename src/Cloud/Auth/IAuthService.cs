namespace Nettlerun.Cloud;

/// <summary>
/// Sign-in as the game uses it: this computer's own accounts, or the shared server's. State changes are raised
/// through the context of the call that caused them.
/// </summary>
public interface IAuthService
{
    event Action<AuthUser?>? StateChanged;

    AuthUser? CurrentUser { get; }

    /// <summary>Who the document store sees for the current account.</summary>
    CallerIdentity CurrentIdentity { get; }

    /// <summary>The last restore found the remembered sign-in damaged and set it aside.</summary>
    bool SavedSignInUnreadable { get; }

    Task<AuthUser?> RestoreAsync();

    Task<AuthUser> SignInAnonymouslyAsync();

    Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential);

    Task<AuthUser> LinkWithCredentialAsync(AuthCredential credential);

    Task<AuthUser?> ReloadAsync();

    Task<AuthUser> UpdateProfileAsync(string displayName);

    void SignOut();
}
