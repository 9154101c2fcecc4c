using System.Globalization;
using System.Text.Json;

namespace Nettlerun.Cloud;

/// <summary>
/// Sends each analytics event of a signed-in player to the shared server's intake as well, in the background.
/// Analytics never stops the game: a failed send is dropped, and only the first failure of a run is logged.
/// </summary>
internal sealed class ServerAnalytics
{
    private readonly ServerConnection server;
    private readonly IAuthService auth;
    private int failuresLogged;

    public ServerAnalytics(ServerConnection server, IAuthService auth)
    {
        this.server = server;
        this.auth = auth;
    }

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        var caller = auth.CurrentIdentity;
        if (!caller.IsPlayer)
        {
            return;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var parameter in parameters ?? [])
        {
            values[parameter.Key] = Convert.ToString(parameter.Value, CultureInfo.InvariantCulture) ?? "";
        }
        var body = JsonSerializer.Serialize(new ServerApi.AnalyticsEvent(eventName, values), ServerApi.Json);
        _ = Task.Run(async () =>
        {
            try
            {
                await server.SendAsync(caller, HttpMethod.Post, ServerApi.Analytics, body).ConfigureAwait(false);
            }
            catch (CloudException ex)
            {
                if (Interlocked.Exchange(ref failuresLogged, 1) == 0)
                {
                    server.Log.Write(CloudLogLevel.Warning, "Analytics event not sent to the server (later failures are not logged): " + ex.Message);
                }
            }
        });
    }
}
