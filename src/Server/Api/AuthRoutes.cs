/*
 * Maps the account routes onto AccountStore and borrows its request handling from CloudApi. Each
 * route runs inside CloudApi.Handle, so the helpers here report a refusal by throwing and Handle
 * writes the answer. Routes that work without a signed-in account take a token from the sign-in
 * limiter first. The others start with PlayerOf, which gives the account id they act on.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Nettlerun.Cloud;

namespace Nettlerun.Server;

/// <summary>
/// Sign-in routes: anonymous accounts, the offline-account stand-ins of the provider sign-ins, token refresh,
/// linking, the profile and sign-out. Sign-ins are rate-limited per address, since no account is known yet.
/// </summary>
internal sealed class AuthRoutes
{
    private readonly CloudApi api;
    private readonly AccountStore accounts;

    public AuthRoutes(CloudApi api, AccountStore accounts)
    {
        this.api = api;
        this.accounts = accounts;
    }

    public void Map(IEndpointRouteBuilder app)
    {
        // The limit comes before the account is made, so a refused request leaves no new account
        // behind.
        app.MapPost(ServerApi.SignInAnonymous, context => api.Handle(context, async () =>
        {
            api.LimitSignIn(context);
            return CloudApi.Json(await accounts.CreateAnonymousAsync().ConfigureAwait(false));
        }));
        app.MapPost(ServerApi.SignInCredential, context => api.Handle(context, async () =>
        {
            api.LimitSignIn(context);
            var credential = await CredentialOf(context).ConfigureAwait(false);
            return CloudApi.Json(await accounts.SignInWithCredentialAsync(credential).ConfigureAwait(false));
        }));
        app.MapPost(ServerApi.Refresh, context => api.Handle(context, async () =>
        {
            // Refreshing draws on the same per-address budget as signing in.
            api.LimitSignIn(context);
            var request = CloudApi.Parse<ServerApi.RefreshRequest>(await CloudApi.BodyOf(context).ConfigureAwait(false));
            // A missing field becomes an empty string, so the store is not handed null. Its null
            // reply means the token was refused and turns into Unauthenticated.
            var reply = await accounts.RefreshAsync(request.AccountId ?? "", request.RefreshToken ?? "").ConfigureAwait(false);
            return reply is null ? throw new CloudException(CloudErrorCode.Unauthenticated, "The refresh token is not valid.") : CloudApi.Json(reply);
        }));
        app.MapPost(ServerApi.Link, context => api.Handle(context, async () =>
        {
            // The caller is settled before the body is read, so a request without a sign-in is
            // refused whatever it carries.
            var player = await PlayerOf(context).ConfigureAwait(false);
            var credential = await CredentialOf(context).ConfigureAwait(false);
            return CloudApi.Json(await accounts.LinkAsync(player, credential).ConfigureAwait(false));
        }));
        app.MapPost(ServerApi.Profile, context => api.Handle(context, async () =>
        {
            var player = await PlayerOf(context).ConfigureAwait(false);
            var request = CloudApi.Parse<ServerApi.ProfileRequest>(await CloudApi.BodyOf(context).ConfigureAwait(false));
            if (request.DisplayName is null || request.DisplayName.Length > 128)
            {
                throw new CloudException(CloudErrorCode.InvalidArgument, "A display name is 1 to 128 characters.");
            }
            return CloudApi.Json(await accounts.UpdateProfileAsync(player, request.DisplayName).ConfigureAwait(false));
        }));
        app.MapGet(ServerApi.Me, context => api.Handle(context, async () =>
        {
            var player = await PlayerOf(context).ConfigureAwait(false);
            // A token can be accepted while its account is no longer found; that case answers
            // NotFound, not a sign-in error.
            return await accounts.GetUserAsync(player).ConfigureAwait(false) is { } user
                ? CloudApi.Json(user)
                : throw new CloudException(CloudErrorCode.NotFound, "The account no longer exists.");
        }));
        app.MapPost(ServerApi.SignOut, context => api.Handle(context, async () =>
        {
            var player = await PlayerOf(context).ConfigureAwait(false);
            var body = await CloudApi.BodyOf(context).ConfigureAwait(false);
            // The refresh token is optional here. An empty body has to skip Parse, which would
            // refuse it as unreadable JSON.
            var refresh = body.Length == 0 ? null : CloudApi.Parse<ServerApi.RefreshRequest>(body).RefreshToken;
            // BearerOf cannot give null at this point: PlayerOf let the request through as a
            // player, and CallerOf finds players by their bearer token.
            await accounts.SignOutAsync(player, CloudApi.BearerOf(context)!, refresh).ConfigureAwait(false);
            return Results.NoContent();
        }));
    }

    /// <summary>
    /// Gives the account id of a signed-in player and throws for callers without one. A token that
    /// is present but not valid already fails inside CallerOf.
    /// </summary>
    private async Task<string> PlayerOf(HttpContext context)
    {
        var caller = await api.CallerOf(context).ConfigureAwait(false);
        return caller.IsPlayer ? caller.AccountId! : throw new CloudException(CloudErrorCode.Unauthenticated, "Signing in is needed.");
    }

    // The stand-in provider accounts are made from an e-mail address alone, as on the desktop: the server
    // checks the address and derives the subject itself rather than trust one sent to it.
    private static async Task<AuthCredential> CredentialOf(HttpContext context)
    {
        var given = CloudApi.Parse<AuthCredential>(await CloudApi.BodyOf(context).ConfigureAwait(false));
        if (!OfflineAccountProvider.IsValidEmail(given.Email))
        {
            throw new AuthException(AuthFailure.InvalidEmail, "That is not an e-mail address.");
        }
        // Only the provider and the address go into the new credential; whatever else the client
        // put in the body is dropped.
        return OfflineAccountProvider.CredentialFor(given.Provider, given.Email);
    }
}
