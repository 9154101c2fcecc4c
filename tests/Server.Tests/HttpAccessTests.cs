/*
 * Sends plain HTTP requests to test servers and pins down the status code for each kind of caller,
 * token, body size and request rate. Each test starts its server over a new database, signs in
 * through SignIn, and builds requests with Send, which carries a bearer token, or SendAsAdmin,
 * which carries the admin key. The sign-out test runs two servers over one database, so a token
 * ended on one must be refused by the other. The expiry test also drives the client library, which
 * renews its token without being told to.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Nettlerun.Cloud;

namespace Nettlerun.Server.Tests;

/// <summary>What the server takes and refuses over plain HTTP, whatever a client sends.</summary>
[Collection(PostgresCollection.Name)]
public sealed class HttpAccessTests
{
    private readonly PostgresClusterFixture postgres;

    public HttpAccessTests(PostgresClusterFixture postgres)
    {
        this.postgres = postgres;
    }

    [PostgresFact]
    public async Task A_request_acts_only_as_the_account_its_token_names()
    {
        await using var server = await TestServers.StartAsync(postgres.Cluster.NewDatabase(), ContractStore.AdminKey);
        using var http = new HttpClient { BaseAddress = server.Address };
        var alice = await SignIn(http);
        var bob = await SignIn(http);

        // This succeeds first, so the 403 answers that follow come from whose document it is and
        // not from a token that does not work.
        Assert.Equal(HttpStatusCode.OK, (await Send(http, HttpMethod.Put, Doc("PLAYER", alice.User.UserId), alice.AccessToken, "{\"PlayerName\":\"Alice\"}")).StatusCode);
        // Alice's token on Bob's document, and Alice's refresh token for Bob's account.
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(http, HttpMethod.Put, Doc("PLAYER", bob.User.UserId), alice.AccessToken, "{}")).StatusCode);
        // The same rule for reads, and on a document that does exist: a 403 here cannot stand for
        // a missing one.
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(http, HttpMethod.Get, Doc("PLAYER", alice.User.UserId), bob.AccessToken)).StatusCode);
        // A refresh token is valid only together with its own account's id. The pair is mixed
        // here, so the answer is 401 and no session is handed out.
        var stolen = await http.PostAsJsonAsync(ServerApi.Refresh, new ServerApi.RefreshRequest(bob.User.UserId, alice.RefreshToken!), ServerApi.Json);
        Assert.Equal(HttpStatusCode.Unauthorized, stolen.StatusCode);

        // No token: only what the rules give nobody. A token that is not one: refused outright.
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(http, HttpMethod.Get, Doc("PLAYER", alice.User.UserId), null)).StatusCode);
        // Nothing has written this document yet. Reading a missing document that the caller may
        // read answers 200, not 404.
        Assert.Equal(HttpStatusCode.OK, (await Send(http, HttpMethod.Get, Doc("COSTUME", "hat"), null)).StatusCode);
        // The same read with no token answered 403 above. An unknown token gives 401 instead and
        // does not fall back to being treated as nobody.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(http, HttpMethod.Get, Doc("PLAYER", alice.User.UserId), "made-up")).StatusCode);

        // Catalogue writes take the admin key, and only the right one.
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(http, HttpMethod.Put, Doc("COSTUME", "hat"), alice.AccessToken, "{}")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await SendAsAdmin(http, HttpMethod.Put, Doc("COSTUME", "hat"), "wrong-key", "{}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await SendAsAdmin(http, HttpMethod.Put, Doc("COSTUME", "hat"), ContractStore.AdminKey, "{}")).StatusCode);

        // Signed out, the token no longer works anywhere.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(http, HttpMethod.Post, ServerApi.SignOut, alice.AccessToken)).StatusCode);
        // Alice could write this very document before signing out, so the 401 comes from the token
        // having ended.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(http, HttpMethod.Get, Doc("PLAYER", alice.User.UserId), alice.AccessToken)).StatusCode);
    }

    [PostgresFact]
    public async Task A_sign_out_through_one_server_process_stops_the_token_on_another_at_once()
    {
        // Both servers get this one connection string. What a sign-out on the first changes has to
        // reach the second without the test passing anything between them.
        var database = postgres.Cluster.NewDatabase();
        await using var one = await TestServers.StartAsync(database, ContractStore.AdminKey);
        await using var other = await TestServers.StartProcessAsync(database, ContractStore.AdminKey);
        using var httpOne = new HttpClient { BaseAddress = one.Address };
        // The timeout ends the wait for a reply's headers. Reading the open stream later is not
        // covered by it, which is why NextDataLine sets a limit of its own.
        using var httpOther = new HttpClient { BaseAddress = other.Address, Timeout = TimeSpan.FromSeconds(60) };
        var alice = await SignIn(httpOne);
        var doc = Doc("PLAYER", alice.User.UserId);
        Assert.Equal(HttpStatusCode.OK, (await Send(httpOne, HttpMethod.Put, doc, alice.AccessToken, "{\"Coins\":1}")).StatusCode);
        // The other process has just checked and taken this token, and holds a listener stream open with it.
        Assert.Equal(HttpStatusCode.OK, (await Send(httpOther, HttpMethod.Get, doc, alice.AccessToken)).StatusCode);
        using var listen = new HttpRequestMessage(HttpMethod.Get, ServerApi.DocumentQuery(ServerApi.ListenDocument, "PLAYER", alice.User.UserId));
        listen.Headers.Authorization = new AuthenticationHeaderValue("Bearer", alice.AccessToken);
        // ResponseHeadersRead returns once the headers are in. The default waits for the end of
        // the body, which a stream held open for changes does not reach while it is live.
        using var stream = await httpOther.SendAsync(listen, HttpCompletionOption.ResponseHeadersRead);
        using var events = new StreamReader(await stream.Content.ReadAsStreamAsync());
        // Reading the first state before the sign-out proves the stream was live, and uses that
        // state up, so a further data line would have to be something sent later.
        Assert.Contains("Coins", await NextDataLine(events));

        // Signed out on the first: refused on the other with no wait, for reads and writes alike.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(httpOne, HttpMethod.Post, ServerApi.SignOut, alice.AccessToken)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(httpOther, HttpMethod.Get, doc, alice.AccessToken)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(httpOther, HttpMethod.Put, doc, alice.AccessToken, "{\"Coins\":2}")).StatusCode);

        // The open stream hands out no change made after it: it ends instead.
        var renewed = await httpOne.PostAsJsonAsync(ServerApi.Refresh, new ServerApi.RefreshRequest(alice.User.UserId, alice.RefreshToken!), ServerApi.Json);
        // Signing out ended the access token but not the refresh token, which still buys a new
        // session for the same account. That session is needed for the save below, which gives the
        // old stream a change it could wrongly pass on.
        var session = (await renewed.Content.ReadFromJsonAsync<ServerApi.SessionReply>(ServerApi.Json))!;
        Assert.Equal(HttpStatusCode.OK, (await Send(httpOne, HttpMethod.Put, doc, session.AccessToken, "{\"Coins\":3}")).StatusCode);
        // Null means the stream ended with no further data line. If the save with 3 coins had been
        // sent on, its line would come back here and fail the test.
        Assert.Null(await NextDataLine(events));
    }

    /// <summary>
    /// Returns the next line that starts with "data:", prefix included, skipping other lines, or
    /// null once the stream has ended. The 30 seconds cover the whole call and not each line. When
    /// they run out the read throws, so a stream that stays open and silent fails the test rather
    /// than looking like one that ended.
    /// </summary>
    private static async Task<string?> NextDataLine(StreamReader events)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await events.ReadLineAsync(patience.Token) is { } line)
        {
            if (line.StartsWith("data:", StringComparison.Ordinal))
            {
                return line;
            }
        }
        return null;
    }

    [PostgresFact]
    public async Task An_expired_token_is_refused_and_the_client_gets_a_new_one_with_its_refresh_token()
    {
        await using var server = await TestServers.StartAsync(postgres.Cluster.NewDatabase(), ContractStore.AdminKey, o =>
        {
            // Tokens live 300 ms and the test sleeps 600 ms each time, twice the lifetime, so they
            // are surely expired when next used.
            o.AccessTokenLifetime = TimeSpan.FromMilliseconds(300);
            o.SignIns = new RateLimit(5, 5);
        });
        using var http = new HttpClient { BaseAddress = server.Address };
        var session = await SignIn(http);
        await Task.Delay(600);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(http, HttpMethod.Get, Doc("PLAYER", session.User.UserId), session.AccessToken)).StatusCode);

        using var folders = new TempFolders();
        using var connection = new ServerConnection(server.Address.ToString(), folders.New(), NullCloudLog.Instance);
        var auth = new ServerAuthService(connection);
        // The sign-in has to come before the document calls, which take their identity and user id
        // from auth.
        await auth.SignInAnonymouslyAsync();
        var documents = new ServerDocumentService(connection);
        await Task.Delay(600);
        // The raw request above got 401 in the same state. Here nothing in the test asks for a
        // refresh, so a version coming back shows that the client library replaced the expired
        // token by itself.
        var version = await documents.SetJsonAsync(auth.CurrentIdentity, "PLAYER", auth.CurrentUser!.UserId, "{\"Coins\":1}");
        Assert.True(version > 0);

        // Many requests finding the token expired at once get one new token between them, not one each.
        await Task.Delay(600);
        // WhenAll walks the lazy Select, which starts the 30 reads one after another without
        // waiting for any to finish, so they overlap while the token is expired.
        var reads = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => documents.GetAsync(auth.CurrentIdentity, "PLAYER", auth.CurrentUser!.UserId)));
        Assert.All(reads, read => Assert.Equal(1, read.GetLong("Coins")));
    }

    [PostgresFact]
    public async Task Oversized_bodies_and_request_floods_are_refused()
    {
        await using var server = await TestServers.StartAsync(postgres.Cluster.NewDatabase(), ContractStore.AdminKey, o =>
        {
            // The first number is how many claims pass in quick succession: three, so the fourth
            // and fifth below are turned away.
            o.Claims = new RateLimit(3, 1);
            o.SignIns = new RateLimit(5, 1);
        });
        using var http = new HttpClient { BaseAddress = server.Address };
        var session = await SignIn(http);
        // The blob is 2,097,152 characters of one byte each in UTF-8, so with the JSON around it
        // the body is slightly over 2 MiB.
        var huge = "{\"Blob\":\"" + new string('x', 2 * 1024 * 1024) + "\"}";
        await AssertTooLarge(() => Send(http, HttpMethod.Put, Doc("PLAYER", session.User.UserId), session.AccessToken, huge));
        // A body that gives no length is cut off at the limit all the same.
        using (var chunked = new HttpRequestMessage(HttpMethod.Put, Doc("PLAYER", session.User.UserId)))
        {
            chunked.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.AccessToken);
            chunked.Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge)));
            // A memory stream knows its length, so HttpClient would normally announce it. Chunked
            // encoding leaves the length out, and the server has to count the bytes as they
            // arrive.
            chunked.Headers.TransferEncodingChunked = true;
            await AssertTooLarge(() => http.SendAsync(chunked));
        }
        // Nothing of it was kept.
        var after = await (await Send(http, HttpMethod.Get, Doc("PLAYER", session.User.UserId), session.AccessToken)).Content.ReadAsStringAsync();
        // The account never had a document, so null data shows that neither refused body was
        // stored, not even in part. This also covers the case where AssertTooLarge saw only a
        // closed connection.
        Assert.EndsWith("\"data\":null}", after);

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            // No code has the id "none", so a claim let through answers 404. The status therefore
            // tells whether the limiter admitted the request: 404 for i = 0 to 2, then 429 for i =
            // 3 and 4.
            statuses.Add((await Send(http, HttpMethod.Post, ServerApi.Claim + "?id=none", session.AccessToken)).StatusCode);
        }
        Assert.Equal([HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);

        // Guessing the admin key goes no faster than signing in.
        var guesses = new List<HttpStatusCode>();
        for (var i = 0; i < 25; i++)
        {
            // Each guess is a different key, "guess-0" to "guess-24", so the limit cannot depend
            // on one key being repeated. The point at which 429 begins is left open by the asserts
            // below.
            guesses.Add((await SendAsAdmin(http, HttpMethod.Put, Doc("COSTUME", "hat"), "guess-" + i, "{}")).StatusCode);
        }
        Assert.Contains(HttpStatusCode.TooManyRequests, guesses);
        Assert.DoesNotContain(HttpStatusCode.OK, guesses);
    }

    // The server answers 413 and closes; a client still sending may see only the closed connection.
    private static async Task AssertTooLarge(Func<Task<HttpResponseMessage>> send)
    {
        // The send is passed as a delegate so that it starts inside this try. Only
        // HttpRequestException is swallowed: a reply with another status raises an assertion
        // exception, which still fails the test.
        try
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await send()).StatusCode);
        }
        catch (HttpRequestException)
        {
        }
    }

    private static string Doc(string collection, string id) => ServerApi.DocumentQuery(ServerApi.Document, collection, id);

    /// <summary>
    /// Each call makes a separate anonymous account, which is how alice and bob come to be
    /// different users. A refused sign-in throws here, rather than surfacing later as an odd status
    /// in the test.
    /// </summary>
    private static async Task<ServerApi.SessionReply> SignIn(HttpClient http)
    {
        var response = await http.PostAsync(ServerApi.SignInAnonymous, null);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<ServerApi.SessionReply>(ServerApi.Json))!;
    }

    /// <summary>
    /// A null token sends no Authorization header at all, which is the "nobody" case. A null body
    /// sends no content, unlike "{}", which sends an empty object. Error statuses come back as
    /// ordinary responses, so the tests can compare them.
    /// </summary>
    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, string? token, string? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        return http.SendAsync(request);
    }

    /// <summary>
    /// The key travels in a header of its own and no bearer token goes with it, so the answer
    /// depends on the key alone.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsAdmin(HttpClient http, HttpMethod method, string path, string key, string body)
    {
        var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add(ServerApi.AdminKeyHeader, key);
        return http.SendAsync(request);
    }
}
