/*
 * Turns the task-based sign-in backend into coroutines that wait for a task and then raise an
 * event with the outcome. Once the cloud services are ready it binds to the backend, listens for
 * state changes and restores the remembered account; each state change leads to CheckUser, which
 * runs the automatic sign-in. Interactive sign-in and linking share ProviderFlow, and a single
 * flag decides which of the two its credential serves. The query methods read the current user,
 * but may start the automatic sign-in as a side effect.
 */
using System.Collections;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Mask = Nettlerun.Cloud.LogMask;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The game's single front to the sign-in service: guest, Google and Facebook sign-in (the desktop stand-ins),
/// the remembered account, account linking, sign-out and questions about the current account. Outcomes are
/// raised through events only.
/// </summary>
public sealed class VTFirebaseAuth : VTSingleton<VTFirebaseAuth>
{
    public enum Service
    {
        Google = 0,
        Facebook = 1,
        Guest = 2,
    }

    public bool usingAuthentication = true;

    /// <summary>A deployment setting of the Google client; the stand-in does not need it.</summary>
    public string webClientId = string.Empty;

    public IAuthBackend? auth;
    /// <summary>
    /// Set when a sign-in starts, before its outcome is known, or taken from the account's
    /// providers by CheckUser; it does not prove that anyone is signed in.
    /// </summary>
    public Service serviceUsed;
    /// <summary>
    /// A credential held here or in userFacebook tells SignOut and LinkRoutine which providers to
    /// sign out of.
    /// </summary>
    public AuthCredential? userGoogle;
    public AuthCredential? userFacebook;

    public Action? OnLoginSuccess;
    public Action<int>? OnLoginFailure;
    public Action? OnLogoutSuccess;
    public Action? OnAutoLoginStart;
    public Action? OnAutoLoginFailed;
    public Action? OnLinkAccountSuccess;
    public Action<int>? OnLinkAccountFailure;

    /// <summary>
    /// Read by ProviderFlow when the provider answers, not when the flow starts, to choose between
    /// linking and signing in.
    /// </summary>
    private bool _isLinkSignIn;
    /// <summary>
    /// The restore in progress or finished; null before initialisation, in which case CheckUser
    /// does not wait.
    /// </summary>
    private Task? restoring;
    /// <summary>
    /// Kept so that OnDisable unsubscribes from the same instance that OnEnable subscribed to.
    /// </summary>
    private FirebaseInit? subscribedInit;

    public bool IsLinkSignIn => _isLinkSignIn;

    protected override void OnEnable()
    {
        subscribedInit = FirebaseInit.Instance;
        subscribedInit.OnFirebaseInitCompleted += InitializeFirebaseAuth;
        // Ready before we were enabled: the event will not come again.
        if (subscribedInit.isInitialized && auth is null) InitializeFirebaseAuth();
    }

    protected override void OnDisable()
    {
        if (subscribedInit is not null) subscribedInit.OnFirebaseInitCompleted -= InitializeFirebaseAuth;
        subscribedInit = null;
    }

    protected override void OnDestroy()
    {
        if (auth is not null) auth.StateChanged -= HandleAuthStateChanged;
        base.OnDestroy();
    }

    public void InitializeFirebaseAuth()
    {
        _isLinkSignIn = false;
        // Detached before the backend is replaced; otherwise a repeated initialisation would leave
        // the handler attached twice and run CheckUser twice per change.
        if (auth is not null) auth.StateChanged -= HandleAuthStateChanged;
        auth = GameCloud.Auth;
        if (auth is null) return;
        // Subscribed before the restore starts, so that a state change raised by the restore is
        // heard.
        auth.StateChanged += HandleAuthStateChanged;
        restoring = RestoreRemembered(auth);
    }

    /// <summary>
    /// Catches every failure, so the task ends normally and CheckUser then decides by the current
    /// user alone.
    /// </summary>
    private static async Task RestoreRemembered(IAuthBackend backend)
    {
        try
        {
            await backend.RestoreAsync();
        }
        catch (Exception ex)
        {
            Log.Warning("The remembered account could not be restored: " + ex.Message);
        }
    }

    /// <summary>
    /// The user passed in is ignored, because CheckUser reads the current one from the backend
    /// itself.
    /// </summary>
    private void HandleAuthStateChanged(AuthUser? user) => CheckUser();

    // Automatic sign-in ------------------------------------------------------------------

    /// <summary>Signs a remembered account in again: OnAutoLoginStart then OnLoginSuccess, or OnAutoLoginFailed.</summary>
    public void CheckUser()
    {
        auth ??= GameCloud.Auth;
        if (restoring is { IsCompleted: false })
        {
            // The remembered account is still being read; decide once it is.
            StartCoroutine(CheckUserWhenRestored());
            return;
        }
        var user = auth?.CurrentUser;
        if (user is null)
        {
            Handlers.Raise(OnAutoLoginFailed);
            return;
        }
        Log.Info("Check user, Current User: " + Mask.Mask(user.DisplayName));
        // The last provider in the list wins: Facebook followed by Google gives Google, and an
        // unknown id counts as Guest. An empty list leaves serviceUsed unchanged.
        foreach (var provider in user.Providers)
        {
            serviceUsed = provider.ProviderId switch
            {
                ProviderIds.Google => Service.Google,
                ProviderIds.Facebook => Service.Facebook,
                _ => Service.Guest,
            };
        }
        Handlers.Raise(OnAutoLoginStart);
        StartCoroutine(CheckAutoLogin());
    }

    private IEnumerator CheckUserWhenRestored()
    {
        // Held locally because a new initialisation may replace the field during the wait;
        // CheckUser then looks at the field again and waits for the newer restore if need be.
        var pending = restoring!;
        yield return new WaitUntil(() => pending.IsCompleted);
        CheckUser();
    }

    private IEnumerator CheckAutoLogin()
    {
        var backend = auth;
        // Checked again because handlers of OnAutoLoginStart have run since CheckUser looked, and
        // may have signed the user out.
        if (backend?.CurrentUser is null)
        {
            Handlers.Raise(OnAutoLoginFailed);
            yield break;
        }
        var reload = backend.ReloadAsync();
        // The reload need not succeed: go on with whoever is current once it ends.
        yield return new WaitUntil(() => reload.IsCompleted);
        AutoLogin(backend);
    }

    private void AutoLogin(IAuthBackend backend)
    {
        // Read after the reload, since the user seen before it may no longer be current.
        var user = backend.CurrentUser;
        if (user is null)
        {
            Log.Info("Auto Login Failed. Please Sign in!");
            Handlers.Raise(OnAutoLoginFailed);
            return;
        }
        Log.Info("Auto Login Success. Welcome back " + Mask.Mask(user.DisplayName) + ", " + Mask.Mask(user.Email) + ", " + Mask.Mask(user.UserId));
        Handlers.Raise(OnLoginSuccess);
    }

    // Interactive sign-in ----------------------------------------------------------------

    public void SignIn(bool isUsingAuth, Service service)
    {
        // The choice outlasts this call: while it is false, LinkAccount does nothing and the user
        // queries return null.
        usingAuthentication = isUsingAuth;
        serviceUsed = service;
        if (!isUsingAuth)
        {
            Log.Info("OnLoginSuccess Invoke");
            // With authentication off, success is raised at once and no account stands behind it.
            Handlers.Raise(OnLoginSuccess);
            return;
        }
        auth ??= GameCloud.Auth;
        if (auth is null)
        {
            Log.Error("Sign in: the sign-in service is not ready.");
            Handlers.Raise(OnLoginFailure, AuthException.GeneralCode);
            return;
        }
        switch (service)
        {
            case Service.Guest:
                // A null credential asks SignInFirebase for an anonymous account.
                StartCoroutine(SignInFirebase(auth, null));
                break;
            case Service.Google:
            case Service.Facebook:
                StartCoroutine(ProviderFlow(auth, service));
                break;
            default:
                Log.Error("Service not available");
                break;
        }
    }

    /// <summary>Links a Google or Facebook account to the current one; the outcome comes as OnLinkAccountSuccess or OnLinkAccountFailure.</summary>
    public void LinkAccount(Service service)
    {
        if (!usingAuthentication) return;
        auth ??= GameCloud.Auth;
        // Set only for a provider flow that will clear it: left set, the next sign-in button would link instead
        // and never report a sign-in.
        if (auth is null || service == Service.Guest) return;
        _isLinkSignIn = true;
        StartCoroutine(ProviderFlow(auth, service));
    }

    private IEnumerator ProviderFlow(IAuthBackend backend, Service service)
    {
        // Everything but Google becomes Facebook, so Guest must be filtered out by the callers, as
        // SignIn and LinkAccount do.
        var provider = service == Service.Google ? AuthProvider.Google : AuthProvider.Facebook;
        var request = backend.ProviderSignInAsync(provider);
        // Waits for completion of any kind, including fault and cancellation, so reading the
        // result afterwards does not block.
        yield return new WaitUntil(() => request.IsCompleted);
        // A fault, a cancellation and a success without a credential all become null and end as a
        // failure below.
        var credential = request.IsCompletedSuccessfully ? request.Result : null;
        if (credential is null)
        {
            // A cancelled or failed provider sign-in still answers, so no caller waits for ever.
            Log.Info(request.IsFaulted ? "Got Error: " + Unwrap(request.Exception)?.Message : "Canceled");
            if (_isLinkSignIn)
            {
                // Cleared before the event is raised, so a handler that starts a new sign-in at
                // once is not taken for a link.
                _isLinkSignIn = false;
                Handlers.Raise(OnLinkAccountFailure, ErrorCode(request.Exception));
            }
            else
            {
                Handlers.Raise(OnLoginFailure, ErrorCode(request.Exception));
            }
            yield break;
        }
        if (provider == AuthProvider.Google) userGoogle = credential;
        else userFacebook = credential;
        Log.Info("Sign in " + provider + " Success: " + Mask.Mask(credential.DisplayName) + "!");
        if (_isLinkSignIn) yield return LinkRoutine(backend, credential);
        else yield return SignInFirebase(backend, credential);
    }

    private IEnumerator SignInFirebase(IAuthBackend backend, AuthCredential? credential)
    {
        var request = credential is null ? backend.SignInAnonymouslyAsync() : backend.SignInWithCredentialAsync(credential);
        yield return new WaitUntil(() => request.IsCompleted);
        // Also true for a cancelled request, which has no exception: error is then null and the
        // general code is raised.
        if (!request.IsCompletedSuccessfully)
        {
            var error = Unwrap(request.Exception);
            Log.Error("Login Failed! Exception: " + error?.Message);
            int code = ErrorCode(request.Exception);
            if (error is AuthException) Log.Error("Login error code " + code + ": " + error.Message);
            Handlers.Raise(OnLoginFailure, code);
            yield break;
        }
        var user = request.Result;
        Log.Info("Welcome " + Mask.Mask(user.DisplayName) + ", " + Mask.Mask(user.UserId) + ", " + Mask.Mask(user.Email));
        Handlers.Raise(OnLoginSuccess);
    }

    private IEnumerator LinkRoutine(IAuthBackend backend, AuthCredential credential)
    {
        var request = backend.LinkWithCredentialAsync(credential);
        yield return new WaitUntil(() => request.IsCompleted);
        // Cleared before either outcome is raised, for the same reason as in ProviderFlow.
        _isLinkSignIn = false;
        if (!request.IsCompletedSuccessfully)
        {
            // Signs out of each provider with a held credential, not just the one that failed to
            // link. The backend's own SignOut is not called here.
            if (userGoogle is not null) backend.ProviderSignOut(AuthProvider.Google);
            if (userFacebook is not null) backend.ProviderSignOut(AuthProvider.Facebook);
            var error = Unwrap(request.Exception);
            if (error is AuthException service) Log.Error("Link Account Error " + service.ErrorCode + ": " + service.Message);
            else Log.Error("Link Account Exception: " + error?.Message);
            Handlers.Raise(OnLinkAccountFailure, ErrorCode(request.Exception));
            yield break;
        }
        if (string.IsNullOrEmpty(credential.DisplayName))
        {
            if (credential.Provider == AuthProvider.Facebook) Log.Info("User Facebook Name is Null or Empty");
        }
        else
        {
            Log.Info((credential.Provider == AuthProvider.Facebook ? "Link FB Account: " : "Link Google Account: ") + Mask.Mask(credential.DisplayName));
            // Not awaited: the link counts as successful whether or not the name is updated, and
            // UpdateProfile catches its own errors, so none is lost unobserved.
            _ = UpdateProfile(backend, credential.DisplayName);
        }
        var user = request.Result;
        Log.Info("Link success: " + Mask.Mask(user.DisplayName) + ", " + Mask.Mask(user.UserId) + ", " + Mask.Mask(user.Email));
        Handlers.Raise(OnLinkAccountSuccess);
    }

    private static async Task UpdateProfile(IAuthBackend backend, string displayName)
    {
        try
        {
            await backend.UpdateProfileAsync(displayName);
            Log.Info("User profile updated successfully.");
        }
        catch (Exception ex)
        {
            Log.Error("UpdateUserProfileAsync encountered an error: " + ex.Message);
        }
    }

    // Sign-out and queries -----------------------------------------------------------------

    public void SignOut()
    {
        auth ??= GameCloud.Auth;
        auth?.SignOut();
        if (userGoogle is not null) auth?.ProviderSignOut(AuthProvider.Google);
        if (userFacebook is not null) auth?.ProviderSignOut(AuthProvider.Facebook);
        // Sign-in listeners are dropped, so screens must subscribe again before the next sign-in.
        // The link and logout handlers stay.
        OnLoginSuccess = null;
        OnLoginFailure = null;
        OnAutoLoginStart = null;
        OnAutoLoginFailed = null;
        // Raised even when there is no backend, so a caller waiting for the sign-out gets its
        // answer.
        Handlers.Raise(OnLogoutSuccess);
    }

    public string? GetUserId() => CurrentUserForQuery()?.UserId;

    public string? GetEmail() => CurrentUserForQuery()?.Email;

    /// <summary>
    /// Null means no current user or authentication off; an empty string means an account with
    /// neither a display name nor a provider.
    /// </summary>
    public string? GetUsername()
    {
        if (!usingAuthentication) return null;
        var user = CurrentUserForQuery();
        if (user is null) return null;
        if (!string.IsNullOrEmpty(user.DisplayName))
        {
            Log.Info("Username from the account.");
            return user.DisplayName;
        }
        if (user.Providers.Count > 0)
        {
            Log.Info("Username from the first provider.");
            return user.Providers[0].DisplayName;
        }
        Log.Info("No username: empty.");
        return string.Empty;
    }

    public List<Service>? GetUserProvider()
    {
        var user = CurrentUserForQuery();
        // Null tells the caller that authentication is off, an empty list that nobody is signed
        // in. A guest also gives an empty list, since only Google and Facebook are reported.
        if (user is null) return usingAuthentication ? new List<Service>() : null;
        var list = new List<Service>();
        foreach (var provider in user.Providers)
        {
            if (provider.ProviderId == ProviderIds.Google) list.Add(Service.Google);
            else if (provider.ProviderId == ProviderIds.Facebook) list.Add(Service.Facebook);
        }
        return list;
    }

    /// <summary>
    /// Asking without a current user has effects: CheckUser may raise OnAutoLoginFailed or start
    /// waiting for the restore. A handler of that event which calls a query would therefore come
    /// back here.
    /// </summary>
    private AuthUser? CurrentUserForQuery()
    {
        if (!usingAuthentication) return null;
        auth ??= GameCloud.Auth;
        // No account yet: try the remembered one first, as the automatic sign-in does.
        if (auth?.CurrentUser is null) CheckUser();
        return auth?.CurrentUser;
    }

    /// <summary>
    /// A task wraps its error in an AggregateException, possibly nested, so this follows the first
    /// inner exception down to the real one. Null stays null.
    /// </summary>
    private static Exception? Unwrap(Exception? error)
    {
        while (error is AggregateException { InnerException: not null } aggregate) error = aggregate.InnerException;
        return error;
    }

    /// <summary>
    /// Null, as from a cancelled task, and errors of other types give the general code, so failure
    /// events always carry a number.
    /// </summary>
    private static int ErrorCode(Exception? error) => Unwrap(error) is AuthException auth ? auth.ErrorCode : AuthException.GeneralCode;
}
