/*
 * Answers the HTTP requests for documents, queries, transactions, codes, names, listeners and
 * analytics by handing them to DocumentService, AccountStore and the database. A plain route runs
 * inside Handle, which turns thrown errors into answers. It finds its caller with CallerOf, or
 * WriterOf for a save, takes a rate-limit token where the route has a limit, then reads and parses
 * the body. Listener routes run through Stream instead, which holds the response open and answers
 * errors itself. The rate limiters and the count of open streams are shared by requests and live
 * in this process's memory.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Nettlerun.Cloud;

namespace Nettlerun.Server;

/// <summary>
/// The cloud service's HTTP routes. Each request acts as the account its bearer token names (or as the admin when
/// it carries the right admin key, or as nobody when it carries neither) and goes through the same access rules
/// as the embedded store. A token that is present but unknown or expired is refused outright.
/// </summary>
internal sealed class CloudApi : IDisposable
{
    private readonly DocumentService documents;
    private readonly AccountStore accounts;
    private readonly ServerOptions options;
    private readonly ICloudLog log;
    private readonly CallerRateLimits signIns;
    /// <summary>
    /// One budget for claiming a name, asking after a name and asking after a user id, so switching
    /// between those routes gains no extra requests.
    /// </summary>
    private readonly CallerRateLimits nameChecks;
    /// <summary>
    /// Shared in the same way by the code claim, the claim-once and the gift routes.
    /// </summary>
    private readonly CallerRateLimits claims;
    private readonly CallerRateLimits analytics;
    /// <summary>
    /// Open listeners by the key built in Stream. Requests change the counts at the same time, so
    /// they go up and down through AddOrUpdate, not by a separate read and write.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> openStreams = new(StringComparer.Ordinal);
    private readonly Npgsql.NpgsqlDataSource database;

    public CloudApi(DocumentService documents, AccountStore accounts, Npgsql.NpgsqlDataSource database, ServerOptions options, ICloudLog log)
    {
        this.documents = documents;
        this.accounts = accounts;
        this.database = database;
        this.options = options;
        this.log = log;
        signIns = new CallerRateLimits(options.SignIns);
        nameChecks = new CallerRateLimits(options.NameChecks);
        claims = new CallerRateLimits(options.Claims);
        analytics = new CallerRateLimits(options.AnalyticsEvents);
    }

    public void Map(IEndpointRouteBuilder app)
    {
        // No caller is looked up, so this answers without a sign-in and even with an expired
        // token.
        app.MapGet(ServerApi.Time, context => Handle(context, async () => Json(new ServerApi.TimeReply(await documents.GetServerTimeAsync().ConfigureAwait(false)))));
        app.MapGet(ServerApi.AdminCheck, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            // A wrong admin key has already failed inside CallerOf. Denied is for callers that are
            // known, or nobody, but not the admin.
            return caller.IsAdmin ? Results.NoContent() : throw Denied();
        }));

        app.MapGet(ServerApi.Document, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            var snapshot = await documents.GetAsync(caller, Collection(context), Id(context)).ConfigureAwait(false);
            return Text(ServerApi.SnapshotText(snapshot));
        }));
        app.MapPut(ServerApi.Document, context => Handle(context, async () =>
        {
            // WriterOf may leave a token hash in TokenGuard for the save's statement to check. A
            // route whose database work makes no such check must use CallerOf, or a token that was
            // signed out could still pass.
            var caller = await WriterOf(context).ConfigureAwait(false);
            var body = await BodyOf(context).ConfigureAwait(false);
            var version = await documents.SetJsonAsync(caller, Collection(context), Id(context), body).ConfigureAwait(false);
            return Json(new ServerApi.VersionReply(version));
        }));
        app.MapPatch(ServerApi.Document, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            var fields = ParseObject(await BodyOf(context).ConfigureAwait(false));
            var copy = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            foreach (var field in fields)
            {
                // A JSON node can have only one parent, so each value is cloned to detach it from
                // the parsed body before it is put into another document. A JSON null stays in the
                // copy as a null entry.
                copy[field.Key] = field.Value?.DeepClone();
            }
            await documents.UpdateAsync(caller, Collection(context), Id(context), copy).ConfigureAwait(false);
            return Results.NoContent();
        }));
        app.MapDelete(ServerApi.Document, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            await documents.DeleteAsync(caller, Collection(context), Id(context)).ConfigureAwait(false);
            return Results.NoContent();
        }));
        app.MapGet(ServerApi.Collection, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            return Text(ServerApi.QueryText(await documents.GetCollectionAsync(caller, Collection(context)).ConfigureAwait(false)));
        }));
        app.MapPost(ServerApi.Collection, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            var data = ParseObject(await BodyOf(context).ConfigureAwait(false));
            return Json(new ServerApi.IdReply(await documents.AddAsync(caller, Collection(context), data).ConfigureAwait(false)));
        }));
        app.MapPost(ServerApi.Query, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            var request = Parse<ServerApi.FieldValue>(await BodyOf(context).ConfigureAwait(false));
            var found = await documents.QueryAsync(caller, Collection(context), request.Field, QueryValue(request.Value)).ConfigureAwait(false);
            return Text(ServerApi.QueryText(found));
        }));
        app.MapPost(ServerApi.Commit, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            var request = Parse<ServerApi.CommitRequest>(await BodyOf(context).ConfigureAwait(false));
            // False means a read was out of date. CommitAsync finds that out before its first
            // write, so the client can run its transaction again on fresh reads.
            return await CommitAsync(caller, request).ConfigureAwait(false) ? Results.NoContent() : throw new CloudException(CloudErrorCode.Aborted, "A document read by the transaction has changed.");
        }));
        app.MapPost(ServerApi.Claim, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            // The caller has to be known first, since the bucket is chosen by account. The limit
            // then comes before the claim, so a refused request uses up no code.
            Limit(claims, caller, context);
            var outcome = await documents.ClaimCodeAsync(caller, context.Request.Query[ServerApi.IdParameter].ToString()).ConfigureAwait(false);
            return Json(new ServerApi.ClaimReply(outcome.Granted, outcome.ClaimsLeft));
        }));
        app.MapPost(ServerApi.ClaimOnce, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            Limit(claims, caller, context);
            var outcome = await documents.ClaimCodeOnceAsync(caller, context.Request.Query[ServerApi.IdParameter].ToString()).ConfigureAwait(false);
            return Json(new ServerApi.ClaimReply(outcome.Granted, outcome.ClaimsLeft, outcome.AlreadyClaimed));
        }));
        app.MapPost(ServerApi.GiftOnce, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            Limit(claims, caller, context);
            return Json(new ServerApi.Answer(await documents.ClaimGiftOnceAsync(caller, context.Request.Query[ServerApi.IdParameter].ToString()).ConfigureAwait(false)));
        }));
        app.MapPost(ServerApi.NameClaim, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            // Taken before the body is read, so a request over the limit costs neither a body read
            // nor a lookup.
            Limit(nameChecks, caller, context);
            var request = Parse<ServerApi.TextValue>(await BodyOf(context).ConfigureAwait(false));
            return Json(new ServerApi.Answer(await documents.ClaimPlayerNameAsync(caller, request.Value).ConfigureAwait(false)));
        }));
        app.MapPost(ServerApi.NameTaken, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            Limit(nameChecks, caller, context);
            var request = Parse<ServerApi.TextValue>(await BodyOf(context).ConfigureAwait(false));
            return Json(new ServerApi.Answer(await documents.IsPlayerNameTakenAsync(caller, request.Value).ConfigureAwait(false)));
        }));
        app.MapPost(ServerApi.UserIdTaken, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            Limit(nameChecks, caller, context);
            var request = Parse<ServerApi.TextValue>(await BodyOf(context).ConfigureAwait(false));
            return Json(new ServerApi.Answer(await documents.IsPublicUserIdTakenAsync(caller, request.Value).ConfigureAwait(false)));
        }));
        // Not wrapped in Handle: that expects one finished result, while a listener keeps writing
        // until the client leaves or its token stops being valid.
        app.MapGet(ServerApi.ListenDocument, context => Stream(context, (caller, onNext, onError) =>
            documents.ListenDocument(caller, Collection(context), Id(context), null, snapshot => onNext(ServerApi.SnapshotText(snapshot)), onError)));
        app.MapGet(ServerApi.ListenCollection, context => Stream(context, (caller, onNext, onError) =>
            documents.ListenCollection(caller, Collection(context), null, snapshot => onNext(ServerApi.QueryText(snapshot)), onError)));
        app.MapPost(ServerApi.Analytics, context => Handle(context, async () =>
        {
            var caller = await CallerOf(context).ConfigureAwait(false);
            // An event is stored under an account id, so callers without one are refused, before
            // they use up any of the limit.
            if (!caller.IsPlayer)
            {
                throw Denied();
            }
            Limit(analytics, caller, context);
            var entry = Parse<ServerApi.AnalyticsEvent>(await BodyOf(context).ConfigureAwait(false));
            await AnalyticsIntake.AddAsync(database, caller.AccountId!, entry).ConfigureAwait(false);
            return Results.NoContent();
        }));
        new AuthRoutes(this, accounts).Map(app);
    }

    /// <summary>
    /// Disposes only the limiters, which the constructor made. The services and the database were
    /// passed in and are left to whoever made them.
    /// </summary>
    public void Dispose()
    {
        signIns.Dispose();
        nameChecks.Dispose();
        claims.Dispose();
        analytics.Dispose();
    }

    /// <summary>
    /// Sign-ins, refreshes and wrong admin keys of one address all draw on this bucket. It throws
    /// when the bucket is empty, so call it where Handle or another catch can turn that into an
    /// answer.
    /// </summary>
    internal void LimitSignIn(HttpContext context)
    {
        if (!signIns.TryTake(AddressOf(context)))
        {
            throw TooMany();
        }
    }

    /// <summary>Who the request acts as: the admin key, else the bearer token, else nobody.</summary>
    internal async Task<CallerIdentity> CallerOf(HttpContext context)
    {
        // A non-empty admin key is decisive: if it is wrong the request fails, even when it also
        // carries a good bearer token. An empty header counts as no key.
        var adminKey = context.Request.Headers[ServerApi.AdminKeyHeader].ToString();
        if (adminKey.Length > 0)
        {
            try
            {
                return documents.SignInAdmin(adminKey);
            }
            catch (CloudException)
            {
                // Wrong keys count as sign-ins of their address, so guessing goes no faster than signing in.
                LimitSignIn(context);
                throw;
            }
        }
        var token = BearerOf(context);
        if (token is null)
        {
            return CallerIdentity.Nobody;
        }
        // A null from the store means the token was not accepted. It must not fall back to Nobody,
        // or a client whose sign-in ended would be treated as a guest and not learn that it has to
        // sign in again.
        return await accounts.CheckAccessAsync(token).ConfigureAwait(false)
            ?? throw new CloudException(CloudErrorCode.Unauthenticated, "The sign-in token is unknown or has expired.");
    }

    /// <summary>
    /// Who a save acts as. A token this process checked before is taken for its account, and the save's own
    /// statement checks it is still valid (<see cref="TokenGuard"/>), so a save is one round trip to the database.
    /// </summary>
    private Task<CallerIdentity> WriterOf(HttpContext context)
    {
        // This method must not become async. TokenGuard.Current is an AsyncLocal, and a value set
        // inside an async method is undone when that method returns to its caller, so the save
        // would run without its guard. Any admin header, and any token this process does not know,
        // takes the full check in CallerOf.
        if (context.Request.Headers[ServerApi.AdminKeyHeader].Count == 0 && BearerOf(context) is { } token && accounts.TryKnown(token, out var caller, out var hash))
        {
            TokenGuard.Current = hash;
            return Task.FromResult(caller);
        }
        return CallerOf(context);
    }

    /// <summary>The request's bearer token; none when it carries no authorization.</summary>
    internal static string? BearerOf(HttpContext context)
    {
        var authorization = context.Request.Headers.Authorization.ToString();
        if (authorization.Length == 0)
        {
            return null;
        }
        // The scheme must match exactly, with its space. The limit covers the whole header: 256
        // characters less the 7 of the scheme leave at most 249 for the token.
        if (!authorization.StartsWith("Bearer ", StringComparison.Ordinal) || authorization.Length > 256)
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, "The sign-in token is not valid.");
        }
        return authorization[7..].Trim();
    }

    /// <summary>Runs a route and turns the cloud layer's errors into their HTTP answers.</summary>
    internal async Task Handle(HttpContext context, Func<Task<IResult>> route)
    {
        IResult result;
        try
        {
            result = await route().ConfigureAwait(false);
        }
        catch (RateLimitedException ex)
        {
            // Rate limiting has no error code of its own, so the body says Unavailable and the 429
            // status tells the two apart.
            result = Error(CloudErrorCode.Unavailable, ex.Message, null, StatusCodes.Status429TooManyRequests);
        }
        catch (CloudException ex)
        {
            result = Error(ex.Code, ex.Message, null);
        }
        catch (AuthException ex)
        {
            // The reason travels with the code, so the client can tell which sign-in failure it
            // was.
            result = Error(CloudErrorCode.FailedPrecondition, ex.Message, ex.Reason);
        }
        catch (BadHttpRequestException ex)
        {
            // Keeps the status the exception carries, such as the 413 that BodyOf throws, which no
            // cloud error code would give.
            result = Results.Json(new ServerApi.ErrorReply(nameof(CloudErrorCode.InvalidArgument), "The request was refused: " + ex.Message), ServerApi.Json, statusCode: ex.StatusCode);
        }
        // Runs outside the try: once a result has started writing, its status can no longer be
        // replaced by an error answer.
        await result.ExecuteAsync(context).ConfigureAwait(false);
    }

    internal static IResult Json<T>(T value) => Results.Json(value, ServerApi.Json);

    internal static async Task<string> BodyOf(HttpContext context)
    {
        // Refuses by the declared length, before any reading. A chunked request declares none, the
        // comparison with null is false, and the reading below goes ahead.
        if (context.Request.ContentLength > ServerApi.MaxBodyBytes)
        {
            throw new BadHttpRequestException("The body is larger than the server takes.", StatusCodes.Status413PayloadTooLarge);
        }
        // The whole body from the request's pipe, then decoded once: a save's record is read in a few awaits, not one
        // per kilobyte. The pipe stops at the server's body limit.
        var body = context.Request.BodyReader;
        while (true)
        {
            var read = await body.ReadAsync(context.RequestAborted).ConfigureAwait(false);
            if (!read.IsCompleted)
            {
                // Marks nothing as consumed but everything as examined. The pipe then keeps the
                // bytes and waits for more; without the second position the next read would return
                // at once with the same data.
                body.AdvanceTo(read.Buffer.Start, read.Buffer.End);
                continue;
            }
            var bytes = read.Buffer;
            // A byte order mark is three bytes in UTF-8. Decoding would keep it as a character,
            // and the JSON reader does not accept one before the first value.
            if (bytes.FirstSpan.StartsWith("\uFEFF"u8))
            {
                bytes = bytes.Slice(3);
            }
            var text = Encoding.UTF8.GetString(bytes);
            body.AdvanceTo(read.Buffer.End);
            return text;
        }
    }

    internal static T Parse<T>(string body)
    {
        try
        {
            // The JSON text null deserializes to null and is refused here. A body with no text at
            // all throws JsonException instead and is answered below.
            return JsonSerializer.Deserialize<T>(body, ServerApi.Json) ?? throw new CloudException(CloudErrorCode.InvalidArgument, "The request body is empty.");
        }
        catch (JsonException ex)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "The request body does not read: " + ex.Message);
        }
    }

    /// <summary>
    /// Returns false when a document is no longer at the version the client read, true when the
    /// writes were made. It is tried once only: the versions came from the client, so another
    /// attempt here would compare the same old numbers.
    /// </summary>
    private async Task<bool> CommitAsync(CallerIdentity caller, ServerApi.CommitRequest request)
    {
        // Reads and writes count together: 300 reads and 200 writes pass, 300 and 201 do not. The
        // null tests come first because a request may leave out either list.
        if (request.Reads is null || request.Writes is null || request.Reads.Count + request.Writes.Count > 500)
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "A transaction reads and writes at most 500 documents.");
        }
        // The client's body ran against its reads; here those reads are checked and the writes made, in one commit.
        return await documents.RunTransactionAsync(caller, async transaction =>
        {
            foreach (var read in request.Reads)
            {
                var now = await transaction.GetAsync(read.Collection, read.Id).ConfigureAwait(false);
                // A missing document counts as version 0. If the client saw none and one has since
                // been created at version 1, then 1 differs from 0 and the transaction stops; if
                // it is still missing, 0 equals 0 and the check goes on.
                if ((now.Exists ? now.Version : 0) != read.Version)
                {
                    return false;
                }
            }
            foreach (var write in request.Writes)
            {
                switch (write.Kind)
                {
                    case PendingWriteKind.Set:
                        await transaction.SetAsync(write.Collection, write.Id, write.Data is { } data ? ParseObject(data.GetRawText()) : throw new CloudException(CloudErrorCode.InvalidArgument, "A set needs data.")).ConfigureAwait(false);
                        break;
                    case PendingWriteKind.Update:
                        var fields = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
                        foreach (var field in write.Fields ?? throw new CloudException(CloudErrorCode.InvalidArgument, "An update needs fields."))
                        {
                            // Parsing the raw text turns the request's read-only element into a
                            // node of its own, which the update can take in. A JSON null becomes a
                            // null value, so the field is still listed.
                            fields[field.Key] = JsonNode.Parse(field.Value.GetRawText());
                        }
                        await transaction.UpdateAsync(write.Collection, write.Id, fields).ConfigureAwait(false);
                        break;
                    default:
                        await transaction.DeleteAsync(write.Collection, write.Id).ConfigureAwait(false);
                        break;
                }
            }
            return true;
        }, maxAttempts: 1).ConfigureAwait(false);
    }

    /// <summary>
    /// A listener as server-sent events. The first message decides the answer: a refusal is sent as its HTTP
    /// error, a snapshot opens the stream. Queued snapshots beyond a few are dropped oldest first: a listener
    /// needs the latest state, not every step.
    /// </summary>
    private async Task Stream(HttpContext context, Func<CallerIdentity, Action<string>, Action<CloudException>, ListenerRegistration> listen)
    {
        CallerIdentity caller;
        try
        {
            caller = await CallerOf(context).ConfigureAwait(false);
        }
        catch (CloudException ex)
        {
            await Error(ex.Code, ex.Message, null).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        // The prefixes keep the kinds of caller apart. A player's streams count by account
        // wherever they connect from; callers without an account share the count of their address.
        var streamKey = caller.IsPlayer ? "account " + caller.AccountId : caller.IsAdmin ? "admin" : "address " + AddressOf(context);
        // Counts first and compares after, so two requests arriving together cannot both take the
        // last place. With a limit of 4, a fifth stream raises the count to 5, is refused and
        // brings it back to 4. Admin streams are counted but not refused.
        if (openStreams.AddOrUpdate(streamKey, 1, (_, n) => n + 1) > options.MaxStreamsPerCaller && !caller.IsAdmin)
        {
            ReleaseStream(streamKey);
            await Error(CloudErrorCode.Unavailable, "Too many listeners open at once.", null, StatusCodes.Status429TooManyRequests).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        // With DropOldest a write succeeds at once even when 32 messages are waiting, so a slow
        // client does not hold up the code that reports changes. SingleReader holds because only
        // this method reads.
        var messages = Channel.CreateBounded<(string? Data, CloudException? Error)>(new BoundedChannelOptions(32) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
        ListenerRegistration? registration = null;
        try
        {
            try
            {
                // The callbacks only queue. The response is written by this method alone, so two
                // changes cannot mix their text.
                registration = listen(caller, data => messages.Writer.TryWrite((data, null)), error => messages.Writer.TryWrite((null, error)));
            }
            catch (CloudException ex)
            {
                await Error(ex.Code, ex.Message, null).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            var cancel = context.RequestAborted;
            // Nothing has been sent yet, so an error can still choose the HTTP status. This wait
            // has no keep-alive, because writing one would already start the response.
            var first = await messages.Reader.ReadAsync(cancel).ConfigureAwait(false);
            if (first.Error is not null)
            {
                await Error(first.Error.Code, first.Error.Message, null).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            context.Response.ContentType = "text/event-stream";
            context.Response.Headers.CacheControl = "no-cache";
            await WriteEvent(context, null, first.Data!).ConfigureAwait(false);
            while (!cancel.IsCancellationRequested)
            {
                // A new source for each wait, linked to the request: it ends either when the
                // client goes away or when the keep-alive time passes with no message.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                wait.CancelAfter(options.StreamKeepAlive);
                (string? Data, CloudException? Error) next;
                try
                {
                    next = await messages.Reader.ReadAsync(wait.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    // A line that starts with a colon is a comment in server-sent events, which
                    // clients ignore. It keeps a quiet connection from looking dead. The filter
                    // above lets this run only for the timeout; a client that left is handled by
                    // the outer catch.
                    await context.Response.WriteAsync(": alive\n\n", cancel).ConfigureAwait(false);
                    await context.Response.Body.FlushAsync(cancel).ConfigureAwait(false);
                    continue;
                }
                if (next.Error is not null)
                {
                    // The status line has gone out by now, so a later error is sent as a named
                    // event and the loop goes on waiting.
                    await WriteEvent(context, "error", JsonSerializer.Serialize(new ServerApi.ErrorReply(next.Error.Code.ToString(), next.Error.Message), ServerApi.Json)).ConfigureAwait(false);
                    continue;
                }
                // A token signed out through any process, or expired, ends the stream before one more change goes
                // out; the client comes back with a new token if its sign-in still holds.
                if (caller.IsPlayer && await accounts.CheckAccessAsync(BearerOf(context)!).ConfigureAwait(false) is null)
                {
                    return;
                }
                await WriteEvent(context, null, next.Data!).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away.
        }
        catch (IOException)
        {
        }
        finally
        {
            // Runs however the stream ends, also when listen refused and there is no registration
            // to remove. The over-limit branch returns before this try and gives back its own
            // place, so each stream is released once.
            registration?.Remove();
            ReleaseStream(streamKey);
        }
    }

    private void ReleaseStream(string key)
    {
        // A caller with no stream left leaves no entry behind.
        if (openStreams.AddOrUpdate(key, 0, (_, n) => n - 1) <= 0)
        {
            // Removes the entry only if the count is still 0. If another stream opened under this
            // key since the line above, the count is 1, the pair does not match and the new stream
            // stays counted.
            openStreams.TryRemove(new KeyValuePair<string, int>(key, 0));
        }
    }

    /// <summary>
    /// Sends one event. The data must be on a single line, because a line break ends the data field
    /// and a blank line ends the event.
    /// </summary>
    private static async Task WriteEvent(HttpContext context, string? name, string data)
    {
        var text = new StringBuilder(data.Length + 16);
        if (name is not null)
        {
            text.Append("event: ").Append(name).Append('\n');
        }
        text.Append("data: ").Append(data).Append("\n\n");
        await context.Response.WriteAsync(text.ToString(), context.RequestAborted).ConfigureAwait(false);
        // Flushed at once, or a small event could sit in a buffer until later ones fill it.
        await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
    }

    private void Limit(CallerRateLimits limits, CallerIdentity caller, HttpContext context)
    {
        // The admin is exempt and uses no token from any bucket.
        if (caller.IsAdmin)
        {
            return;
        }
        // Accounts and addresses share one limiter, so the prefix keeps their keys apart. Guests
        // behind one address share its bucket.
        if (!limits.TryTake(caller.IsPlayer ? "account " + caller.AccountId : "address " + AddressOf(context)))
        {
            throw TooMany();
        }
    }

    private static RateLimitedException TooMany() => new("Too many requests; try again in a moment.");

    private static CloudException Denied() => new(CloudErrorCode.PermissionDenied, "Permission denied.");

    /// <summary>
    /// Connections without a remote address all fall under the one key "unknown" and share its
    /// limits.
    /// </summary>
    internal static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static IResult Error(CloudErrorCode code, string message, AuthFailure? reason, int? status = null)
    {
        // The status follows from the code unless the caller gives one, as the 429 answers do.
        return Results.Json(new ServerApi.ErrorReply(code.ToString(), message, reason), ServerApi.Json, statusCode: status ?? (int)ServerApi.StatusOf(code));
    }

    /// <summary>
    /// A parameter that is missing from the query gives an empty string, not null, and is passed on
    /// like that to the document service.
    /// </summary>
    private static string Collection(HttpContext context) => context.Request.Query[ServerApi.CollectionParameter].ToString();

    private static string Id(HttpContext context) => context.Request.Query[ServerApi.IdParameter].ToString();

    /// <summary>
    /// For text that is already JSON. Passing it to Json would encode it again, as one quoted
    /// string.
    /// </summary>
    private static IResult Text(string json) => Results.Text(json, "application/json", Encoding.UTF8);

    private static JsonObject ParseObject(string json) => SqliteDocumentStore.ParseObject(json);

    /// <summary>
    /// Whole numbers are tried first: 5 becomes a long, while 5.5 or a number too large for 64 bits
    /// becomes a double. Null, lists, objects and a value left out of the request are refused.
    /// </summary>
    private static object QueryValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when value.TryGetInt64(out var whole) => whole,
        JsonValueKind.Number => value.GetDouble(),
        _ => throw new CloudException(CloudErrorCode.InvalidArgument, "Queries compare text, whole numbers, numbers or flags."),
    };
}
