/*
 * Turns sign-in calls into requests on the shared ServerConnection and keeps the resulting user in
 * memory. Asynchronous operations go through Run, which does the work on the thread pool and, when
 * the work reports a change, posts StateChanged to a dispatcher taken from the caller. The user is
 * held here under its own lock while the tokens sit in the connection, so signing in and
 * forgetting must change both.
 */
namespace Nettlerun.Cloud;

/// <summary>
/// Sign-in against the shared server: accounts live there, the server issues the tokens and checks them on every
/// request. This computer keeps only the refresh token of the last sign-in, in a file only the user can read.
/// </summary>
internal sealed class ServerAuthService : IAuthService
{
    private readonly ServerConnection server;
    private readonly object gate = new();
    private AuthUser? current;

    public ServerAuthService(ServerConnection server)
    {
        this.server = server;
    }

    public event Action<AuthUser?>? StateChanged;

    public AuthUser? CurrentUser
    {
        get
        {
            lock (gate)
            {
                return current;
            }
        }
    }

    /// <summary>
    /// One read of CurrentUser serves both the null test and the ids, so a sign-out in between
    /// cannot split them.
    /// </summary>
    public CallerIdentity CurrentIdentity
    {
        get
        {
            var user = CurrentUser;
            return user is null ? CallerIdentity.Nobody : CallerIdentity.Player(user.UserId, user.Email);
        }
    }

    /// <summary>
    /// True after a restore that found a session file without a usable account id and refresh
    /// token; a missing file, or one naming another server, leaves it false.
    /// </summary>
    public bool SavedSignInUnreadable { get; private set; }

    public Task<AuthUser?> RestoreAsync() => Run<AuthUser?>(async () =>
    {
        // LoadSession also puts the session into the connection, where RefreshAsync looks for it;
        // without this step the refresh would answer null without asking the server.
        var stored = server.LoadSession(out var unreadable);
        SavedSignInUnreadable = unreadable;
        if (stored is null)
        {
            return (null, false);
        }
        // Null means there is no session to refresh or the server answered 401. An unreachable
        // server throws instead, which leaves the session file in place for a later try.
        var reply = await server.RefreshAsync().ConfigureAwait(false);
        if (reply is null)
        {
            // Kept, not deleted: it may be the only way back into a guest account.
            server.Log.Write(CloudLogLevel.Warning, "The server no longer takes the remembered sign-in; signing in is needed.");
            server.SetAsideSession();
            return (null, false);
        }
        Become(reply.User);
        return (reply.User, true);
    });

    public Task<AuthUser> SignInAnonymouslyAsync() => SignInAsync(ServerApi.SignInAnonymous, null);

    public Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential) => SignInAsync(ServerApi.SignInCredential, credential);

    public Task<AuthUser> LinkWithCredentialAsync(AuthCredential credential) => Run(async () =>
    {
        var user = await AsCurrent<AuthUser>(ServerApi.Link, credential).ConfigureAwait(false);
        Become(user);
        return (user, false);
    });

    public Task<AuthUser?> ReloadAsync() => Run<AuthUser?>(async () =>
    {
        if (CurrentUser is null)
        {
            return (null, false);
        }
        try
        {
            var user = await AsCurrent<AuthUser>(ServerApi.Me, null, HttpMethod.Get).ConfigureAwait(false);
            Become(user);
            return (user, false);
        }
        catch (AuthException ex) when (ex.Reason == AuthFailure.NoCurrentUser)
        {
            // Reached when the server does not accept the account; other failures, such as a
            // timeout, go to the caller and leave the user signed in.
            Forget();
            return (null, true);
        }
    });

    public Task<AuthUser> UpdateProfileAsync(string displayName) => Run(async () =>
    {
        var user = await AsCurrent<AuthUser>(ServerApi.Profile, new ServerApi.ProfileRequest(displayName)).ConfigureAwait(false);
        Become(user);
        return (user, false);
    });

    public void SignOut()
    {
        var dispatcher = SerialDispatcher.ForCaller(server.Log);
        var identity = CurrentIdentity;
        // Read before Forget clears it, because the request body needs the refresh token.
        var session = server.Session;
        if (identity.IsPlayer && session is not null)
        {
            // Best effort: this device's tokens stop working; the access token expires on its own if the server cannot be told.
            var body = System.Text.Json.JsonSerializer.Serialize(new ServerApi.RefreshRequest(session.AccountId, session.RefreshToken), ServerApi.Json);
            _ = Task.Run(async () =>
            {
                try
                {
                    await server.SendAsync(identity, HttpMethod.Post, ServerApi.SignOut, body).ConfigureAwait(false);
                }
                catch (CloudException)
                {
                }
            });
        }
        // Does not wait for the request above, so signing out also works offline.
        Forget();
        server.Log.Write(CloudLogLevel.Info, "Signed out.");
        dispatcher.Post(() => StateChanged?.Invoke(null));
    }

    private Task<AuthUser> SignInAsync(string path, AuthCredential? credential) => Run(async () =>
    {
        var reply = await Send<ServerApi.SessionReply>(CallerIdentity.Nobody, path, credential, HttpMethod.Post).ConfigureAwait(false);
        // The tokens go in before the user becomes visible, since NewRequest attaches a token only
        // if the session's account matches the caller's.
        server.BeginSession(reply);
        Become(reply.User);
        server.Log.Write(CloudLogLevel.Info, "Signed in " + reply.User);
        return (reply.User, true);
    });

    private Task<T> AsCurrent<T>(string path, object? body, HttpMethod? method = null)
    {
        var identity = CurrentIdentity;
        if (!identity.IsPlayer)
        {
            throw new AuthException(AuthFailure.NoCurrentUser, "Nobody is signed in.");
        }
        return Send<T>(identity, path, body, method ?? HttpMethod.Post);
    }

    // The server's refusals carry the sign-in failure they stand for; anything else is a failed request.
    private async Task<T> Send<T>(CallerIdentity caller, string path, object? body, HttpMethod method)
    {
        try
        {
            return await server.SendAsync<T>(caller, method, path, body).ConfigureAwait(false);
        }
        catch (CloudException ex) when (ex.InnerException is AuthException refused)
        {
            // This case must come before the code checks below, or the server's specific reason
            // would be lost to a general one.
            throw new AuthException(refused.Reason, refused.Message, ex);
        }
        catch (CloudException ex) when (ex.Code is CloudErrorCode.Unauthenticated or CloudErrorCode.NotFound)
        {
            throw new AuthException(AuthFailure.NoCurrentUser, ex.Message, ex);
        }
        catch (CloudException ex)
        {
            throw new AuthException(AuthFailure.Unknown, ex.Message, ex);
        }
    }

    private void Become(AuthUser user)
    {
        lock (gate)
        {
            current = user;
        }
    }

    private void Forget()
    {
        lock (gate)
        {
            current = null;
        }
        server.EndSession(forgetOnDisk: true);
    }

    private async Task<T> Run<T>(Func<Task<(T Result, bool StateChanged)>> work)
    {
        // Taken before the first await, while still running on the caller's thread. If the work
        // throws, no event is posted.
        var dispatcher = SerialDispatcher.ForCaller(server.Log);
        var outcome = await Task.Run(work).ConfigureAwait(false);
        if (outcome.StateChanged)
        {
            var user = CurrentUser;
            dispatcher.Post(() => StateChanged?.Invoke(user));
        }
        return outcome.Result;
    }
}
