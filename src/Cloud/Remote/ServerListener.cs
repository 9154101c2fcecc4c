/*
 * Keeps a server event stream open on a background task and hands its data to a callback. Start
 * ties a ListenerRegistration to the stop token and launches RunAsync, which opens the stream,
 * lets ReadEventsAsync read it line by line, then pauses and opens it again. Deliver and Fail run
 * on that loop but only post work to the SerialDispatcher, and the posted work checks the
 * registration before it calls out. Removing the registration cancels the token, which ends the
 * loop.
 */
using System.Text.Json;

namespace Nettlerun.Cloud;

/// <summary>
/// One change listener over a server-sent event stream. A dropped stream is opened again with growing pauses
/// (up to half a minute) until the listener is removed; its first snapshot then brings the listener up to date.
/// A refusal (no such collection, no permission) ends it with one error.
/// </summary>
internal sealed class ServerListener
{
    // The server writes a comment at least this often; a stream silent for longer is taken as lost.
    private static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(45);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(30);

    private readonly ServerConnection server;
    private readonly CallerIdentity caller;
    private readonly string path;
    private readonly SerialDispatcher dispatcher;
    private readonly Action<JsonElement> onNext;
    private readonly Action<CloudException>? onError;
    private readonly bool dropRepeats;
    private readonly CancellationTokenSource stop = new();
    private ListenerRegistration registration = null!;
    /// <summary>
    /// Compared and written only on the read loop, which handles one event at a time, so it needs
    /// no lock.
    /// </summary>
    private string? lastDelivered;

    private ServerListener(ServerConnection server, CallerIdentity caller, string path, SerialDispatcher dispatcher, Action<JsonElement> onNext, Action<CloudException>? onError, bool dropRepeats)
    {
        this.server = server;
        this.caller = caller;
        this.path = path;
        this.dispatcher = dispatcher;
        this.onNext = onNext;
        this.onError = onError;
        this.dropRepeats = dropRepeats;
    }

    public static ListenerRegistration Start(ServerConnection server, CallerIdentity caller, string path, SerialDispatcher dispatcher, Action<JsonElement> onNext, Action<CloudException>? onError, bool dropRepeats)
    {
        var listener = new ServerListener(server, caller, path, dispatcher, onNext, onError, dropRepeats);
        // The registration must be set before the loop starts, because posted callbacks read it to
        // learn whether the listener was removed.
        listener.registration = new ListenerRegistration(_ => listener.stop.Cancel());
        _ = Task.Run(listener.RunAsync);
        return listener.registration;
    }

    private async Task RunAsync()
    {
        var pause = TimeSpan.FromMilliseconds(250);
        var refreshed = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var response = await server.OpenStreamAsync(caller, path, stop.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    var error = ServerApi.ErrorOf(response.StatusCode, await response.Content.ReadAsStringAsync(stop.Token).ConfigureAwait(false));
                    // A player's Unauthenticated answer gets one token refresh and a retry without
                    // a pause. The flag stays set until a stream opens, so a second such answer,
                    // or a refresh that returns null, falls through to Fail instead of looping.
                    if (error.Code == CloudErrorCode.Unauthenticated && !refreshed && caller.IsPlayer && await server.RefreshAsync().ConfigureAwait(false) is not null)
                    {
                        refreshed = true;
                        continue;
                    }
                    // These codes end the listener; other refusals are logged and tried again
                    // after the pause.
                    if (error.Code is CloudErrorCode.PermissionDenied or CloudErrorCode.InvalidArgument or CloudErrorCode.Unauthenticated)
                    {
                        Fail(error);
                        return;
                    }
                    server.Log.Write(CloudLogLevel.Warning, "Listener stream refused for now: " + error.Message);
                }
                else
                {
                    refreshed = false;
                    // Opening alone does not reset the pause: a stream that opens and ends without
                    // data lets it keep growing, so the server is not called in a tight loop.
                    if (await ReadEventsAsync(response).ConfigureAwait(false))
                    {
                        pause = TimeSpan.FromMilliseconds(250);
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                // The cloud services were closed: nothing more will come.
                return;
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or CloudException)
            {
                // A read that passed the silence limit also lands here, as a cancellation while
                // the stop token is not cancelled.
                server.Log.Write(CloudLogLevel.Warning, "Listener stream lost: " + ex.Message);
            }
            if (stop.IsCancellationRequested)
            {
                return;
            }
            try
            {
                await Task.Delay(pause, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // The pause runs 250 ms, 500 ms, 1 s and so on to 16 s; the next doubling, 32 s, is
            // cut to 30 s.
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
        }
    }

    /// <summary>Reads events until the stream ends; true when at least one snapshot came.</summary>
    private async Task<bool> ReadEventsAsync(HttpResponseMessage response)
    {
        await using var body = await response.Content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false);
        using var reader = new StreamReader(body);
        var delivered = false;
        var eventName = "";
        while (true)
        {
            // A new timer for each read means that any line, even a comment, restarts the 45
            // seconds. Linking it to the stop token lets removal end a waiting read too.
            using var silence = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            silence.CancelAfter(SilenceLimit);
            var line = await reader.ReadLineAsync(silence.Token).ConfigureAwait(false);
            if (line is null)
            {
                return delivered;
            }
            if (line.StartsWith("event:", StringComparison.Ordinal))
            {
                eventName = line[6..].Trim();
                continue;
            }
            if (!line.StartsWith("data:", StringComparison.Ordinal))
            {
                // A blank line closes an event, so its name must not carry over to the next one.
                // Comments and other fields are skipped.
                if (line.Length == 0)
                {
                    eventName = "";
                }
                continue;
            }
            // Each data line is taken as a complete JSON text and delivered by itself.
            var data = line[5..].TrimStart();
            if (eventName == "error")
            {
                Fail(ServerApi.ErrorOf(System.Net.HttpStatusCode.InternalServerError, data));
                return delivered;
            }
            delivered = true;
            Deliver(data);
        }
    }

    private void Deliver(string data)
    {
        // After a reconnect the first snapshot may be the one already delivered.
        if (dropRepeats && data == lastDelivered)
        {
            return;
        }
        lastDelivered = data;
        dispatcher.Post(() =>
        {
            // The listener may be removed between posting and running, so the check belongs here
            // and not before the post.
            if (registration.IsRemoved)
            {
                return;
            }
            // The document is disposed once the callback returns, so a callback must clone any
            // element it wants to keep.
            using var document = JsonDocument.Parse(data);
            onNext(document.RootElement);
        });
    }

    private void Fail(CloudException error)
    {
        server.Log.Write(CloudLogLevel.Warning, "Listener refused: " + error.Message);
        if (onError is null)
        {
            return;
        }
        dispatcher.Post(() =>
        {
            if (!registration.IsRemoved)
            {
                onError(error);
            }
        });
    }
}
