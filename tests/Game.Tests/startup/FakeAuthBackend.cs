/*
 * Answers sign-in calls from properties a test sets, with tasks that are already complete when
 * returned. Restoring, signing in and signing out change CurrentUser first and then call Raise,
 * which posts StateChanged to the current synchronization context. Listeners therefore hear of a
 * change when that context is next pumped. The reload, link and profile calls just hand back the
 * current user.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Tests.Startup;

/// <summary>A sign-in service whose account, remembered account and failures the test sets; it reports state changes like the real one.</summary>
internal sealed class FakeAuthBackend : IAuthBackend
{
    /// <summary>
    /// Null means that nobody is remembered: RestoreAsync then returns null and reports no state
    /// change.
    /// </summary>
    public AuthUser? Remembered { get; set; }

    /// <summary>The account a guest sign-in gives.</summary>
    public AuthUser? Guest { get; set; }

    /// <summary>
    /// While set, guest and credential sign-ins return a failed task with this exception, leave
    /// CurrentUser alone and raise no event.
    /// </summary>
    public Exception? SignInFailure { get; set; }

    /// <summary>
    /// Counts attempts, failed ones included, because it goes up before the failure is looked at.
    /// </summary>
    public int SignIns { get; private set; }

    public event Action<AuthUser?>? StateChanged;

    public AuthUser? CurrentUser { get; private set; }

    public static AuthUser User(string id) => new(id, null, null, true, Array.Empty<ProviderRecord>());

    public Task<AuthUser?> RestoreAsync()
    {
        if (Remembered is null) return Task.FromResult<AuthUser?>(null);
        CurrentUser = Remembered;
        Raise();
        return Task.FromResult<AuthUser?>(CurrentUser);
    }

    public Task<AuthUser?> ReloadAsync() => Task.FromResult(CurrentUser);

    /// <summary>
    /// The user is set before the event is raised, since Raise reads CurrentUser. With no Guest
    /// set, the account id is "guest-account".
    /// </summary>
    public Task<AuthUser> SignInAnonymouslyAsync()
    {
        SignIns++;
        if (SignInFailure is not null) return Task.FromException<AuthUser>(SignInFailure);
        CurrentUser = Guest ?? User("guest-account");
        Raise();
        return Task.FromResult(CurrentUser);
    }

    /// <summary>
    /// Ignores the credential and takes the guest path, so it counts in SignIns as well.
    /// </summary>
    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential) => SignInAnonymouslyAsync();

    /// <summary>
    /// Needs a signed-in user; before that the task's result would be null.
    /// </summary>
    public Task<AuthUser> LinkWithCredentialAsync(AuthCredential credential) => Task.FromResult(CurrentUser!);

    public Task<AuthUser> UpdateProfileAsync(string displayName) => Task.FromResult(CurrentUser!);

    public void SignOut()
    {
        CurrentUser = null;
        Raise();
    }

    /// <summary>
    /// Null stands for a provider that handed over no credential.
    /// </summary>
    public Task<AuthCredential?> ProviderSignInAsync(AuthProvider provider) => Task.FromResult<AuthCredential?>(null);

    public bool ProviderHasUser(AuthProvider provider) => false;

    public void ProviderSignOut(AuthProvider provider) { }

    // The real service reports through the caller's context, after the call returns.
    private void Raise()
    {
        // Captured now, so a sign-out before the post runs does not change what this event
        // reports. Without a current context no event is raised.
        var user = CurrentUser;
        SynchronizationContext.Current?.Post(_ => StateChanged?.Invoke(user), null);
    }
}
