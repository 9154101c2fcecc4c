using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Nettlerun.Cloud;

/// <summary>
/// The game's link to the shared server: one HTTP client, the signed-in account's tokens (the refresh token kept in
/// the data folder, readable only by the user) and the admin key once checked. Every failure becomes a
/// <see cref="CloudException"/>, so a lost server shows as Unavailable and never as a silent wait.
/// </summary>
internal sealed class ServerConnection : IDisposable
{
    public const string SessionFileName = "server-session.json";
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient http;
    private readonly HttpClient streams;
    private readonly string sessionPath;
    private readonly object gate = new();
    private string? accessToken;
    private StoredServerSession? session;
    private string? adminKey;
    private Task<ServerApi.SessionReply?>? refreshing;

    public ServerConnection(string address, string dataFolder, ICloudLog log)
    {
        if (!CloudServerAddress.TryParse(address, out var baseAddress))
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "The cloud server address is not http(s)://host:port.");
        }
        BaseAddress = baseAddress;
        Log = log;
        sessionPath = Path.Combine(dataFolder, SessionFileName);
        http = new HttpClient { BaseAddress = baseAddress, Timeout = RequestTimeout };
        // Listener streams stay open for as long as they are wanted; their silence is watched by the reader instead.
        streams = new HttpClient { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri BaseAddress { get; }

    public ICloudLog Log { get; }

    public StoredServerSession? Session
    {
        get
        {
            lock (gate)
            {
                return session;
            }
        }
    }

    public void UseAdminKey(string key) => adminKey = key;

    /// <summary>Sends a request as the caller and answers the body text of a success.</summary>
    public async Task<string> SendAsync(CallerIdentity caller, HttpMethod method, string path, string? jsonBody = null)
    {
        using var response = await SendRawAsync(caller, method, path, jsonBody, refreshOnExpiry: true).ConfigureAwait(false);
        var text = await ReadBodyAsync(response).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw ServerApi.ErrorOf(response.StatusCode, text);
        }
        return text;
    }

    public async Task<T> SendAsync<T>(CallerIdentity caller, HttpMethod method, string path, object? body = null)
    {
        var text = await SendAsync(caller, method, path, body is null ? null : JsonSerializer.Serialize(body, ServerApi.Json)).ConfigureAwait(false);
        return Parse<T>(text);
    }

    /// <summary>Opens a listener stream; the caller reads it and disposes the answer.</summary>
    public async Task<HttpResponseMessage> OpenStreamAsync(CallerIdentity caller, string path, CancellationToken cancel)
    {
        using var request = NewRequest(caller, HttpMethod.Get, path, null);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        return await streams.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
    }

    public static T Parse<T>(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, ServerApi.Json) ?? throw new JsonException("An empty answer.");
        }
        catch (JsonException ex)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The server's answer did not read: " + ex.Message, ex);
        }
    }

    /// <summary>Begins a session from a sign-in answer: the access token in memory, the refresh token on disk.</summary>
    public void BeginSession(ServerApi.SessionReply reply)
    {
        lock (gate)
        {
            accessToken = reply.AccessToken;
            if (reply.RefreshToken is not null)
            {
                session = new StoredServerSession(BaseAddress.ToString(), reply.User.UserId, reply.RefreshToken);
                PrivateFile.WriteAllText(sessionPath, JsonSerializer.Serialize(session, ServerApi.Json));
            }
        }
    }

    /// <summary>The session remembered from an earlier run against this server; none when there is none.</summary>
    public StoredServerSession? LoadSession(out bool unreadable)
    {
        unreadable = false;
        var text = PrivateFile.ReadAllTextOrNull(sessionPath);
        if (text is null)
        {
            return null;
        }
        StoredServerSession? stored = null;
        try
        {
            stored = JsonSerializer.Deserialize<StoredServerSession>(text, ServerApi.Json);
        }
        catch (JsonException)
        {
        }
        if (stored is null || string.IsNullOrEmpty(stored.AccountId) || string.IsNullOrEmpty(stored.RefreshToken))
        {
            unreadable = true;
            PrivateFile.SetAside(sessionPath);
            return null;
        }
        // A session of another server names an account this one does not know.
        if (stored.Server != BaseAddress.ToString())
        {
            return null;
        }
        lock (gate)
        {
            session = stored;
        }
        return stored;
    }

    public void EndSession(bool forgetOnDisk)
    {
        lock (gate)
        {
            accessToken = null;
            session = null;
        }
        if (forgetOnDisk)
        {
            PrivateFile.TryDelete(sessionPath);
        }
    }

    public void SetAsideSession()
    {
        EndSession(forgetOnDisk: false);
        PrivateFile.SetAside(sessionPath);
    }

    /// <summary>
    /// A new access token for the remembered session; none when the server no longer takes its refresh token.
    /// Requests that find their token expired together share one refresh.
    /// </summary>
    public Task<ServerApi.SessionReply?> RefreshAsync()
    {
        lock (gate)
        {
            if (refreshing is null || refreshing.IsCompleted)
            {
                refreshing = RefreshOnceAsync();
            }
            return refreshing;
        }
    }

    private async Task<ServerApi.SessionReply?> RefreshOnceAsync()
    {
        await Task.Yield();
        StoredServerSession? current;
        lock (gate)
        {
            current = session;
        }
        if (current is null)
        {
            return null;
        }
        using var response = await SendRawAsync(CallerIdentity.Nobody, HttpMethod.Post, ServerApi.Refresh,
            JsonSerializer.Serialize(new ServerApi.RefreshRequest(current.AccountId, current.RefreshToken), ServerApi.Json), refreshOnExpiry: false).ConfigureAwait(false);
        var text = await ReadBodyAsync(response).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.Unauthorized)
        {
            return null;
        }
        if (!response.IsSuccessStatusCode)
        {
            throw ServerApi.ErrorOf(response.StatusCode, text);
        }
        var reply = Parse<ServerApi.SessionReply>(text);
        lock (gate)
        {
            accessToken = reply.AccessToken;
        }
        return reply;
    }

    private async Task<HttpResponseMessage> SendRawAsync(CallerIdentity caller, HttpMethod method, string path, string? jsonBody, bool refreshOnExpiry)
    {
        var sentWith = CurrentAccessToken();
        var response = await TrySendAsync(caller, method, path, jsonBody).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.Unauthorized || !refreshOnExpiry || !caller.IsPlayer)
        {
            return response;
        }
        response.Dispose();
        // Another request may have got a new token meanwhile: that one is tried first.
        if (CurrentAccessToken() is { } newer && newer != sentWith)
        {
            response = await TrySendAsync(caller, method, path, jsonBody).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.Unauthorized)
            {
                return response;
            }
            response.Dispose();
        }
        // An access token lives for a while only: the refresh token gets a new one, once.
        if (await RefreshAsync().ConfigureAwait(false) is null)
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, "The server no longer accepts this sign-in; signing in again is needed.");
        }
        return await TrySendAsync(caller, method, path, jsonBody).ConfigureAwait(false);
    }

    private string? CurrentAccessToken()
    {
        lock (gate)
        {
            return accessToken;
        }
    }

    private async Task<HttpResponseMessage> TrySendAsync(CallerIdentity caller, HttpMethod method, string path, string? jsonBody)
    {
        using var request = NewRequest(caller, method, path, jsonBody);
        try
        {
            return await http.SendAsync(request).ConfigureAwait(false);
        }
        catch (HttpRequestException ex)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The cloud server could not be reached: " + ex.Message, ex);
        }
        catch (TaskCanceledException ex)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The cloud server did not answer in time.", ex);
        }
    }

    private HttpRequestMessage NewRequest(CallerIdentity caller, HttpMethod method, string path, string? jsonBody)
    {
        var request = new HttpRequestMessage(method, path);
        if (caller.IsAdmin && adminKey is not null)
        {
            request.Headers.Add(ServerApi.AdminKeyHeader, adminKey);
        }
        else if (caller.IsPlayer)
        {
            string? token;
            lock (gate)
            {
                // A token of another account would act as that account: only the caller's own goes out.
                token = session?.AccountId == caller.AccountId ? accessToken : null;
            }
            if (token is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }
        }
        if (jsonBody is not null)
        {
            request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        }
        return request;
    }

    private static async Task<string> ReadBodyAsync(HttpResponseMessage response)
    {
        try
        {
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or TaskCanceledException)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The cloud server's answer was cut off.", ex);
        }
    }

    public void Dispose()
    {
        http.Dispose();
        streams.Dispose();
    }
}
