namespace Nettlerun.Server;

/// <summary>What one server process is told: its database, its ports, its admin key and its limits.</summary>
public sealed class ServerOptions
{
    public const string DatabaseVariable = "NETTLERUN_SERVER_DB";
    public const string AdminKeyVariable = "NETTLERUN_ADMIN_KEY";

    /// <summary>The PostgreSQL connection string; its password may instead come from PGPASSWORD. There is no default.</summary>
    public string Database { get; set; } = "";

    /// <summary>The upload tools' key; none means no admin requests are taken. Never built in.</summary>
    public string? AdminKey { get; set; }

    public string HttpBind { get; set; } = "0.0.0.0";

    /// <summary>The HTTP port of the cloud service; 0 picks a free one.</summary>
    public int HttpPort { get; set; } = 8080;

    /// <summary>The UDP port of the room server; 0 picks a free one, below 0 runs no room server.</summary>
    public int RoomPort { get; set; } = 5055;

    public RoomServer.RoomServerOptions Rooms { get; set; } = new();

    /// <summary>
    /// The host clients reach this process's room server at, recorded with each private room so that a code given to
    /// another server finds it. None: the bind address when it names one host, else rooms are not recorded.
    /// </summary>
    public string? RoomPublicHost { get; set; }

    /// <summary>How long a recorded room outlives its server's last renewal (renewed every third of this).</summary>
    public TimeSpan RoomLease { get; set; } = TimeSpan.FromSeconds(30);

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Sign-ins (anonymous, provider, refresh) from one address: a burst, then so many a minute.</summary>
    public RateLimit SignIns { get; set; } = new(20, 30);

    /// <summary>"Is this name or id taken" questions of one account.</summary>
    public RateLimit NameChecks { get; set; } = new(20, 60);

    /// <summary>Code claims of one account.</summary>
    public RateLimit Claims { get; set; } = new(10, 30);

    /// <summary>Analytics events of one account.</summary>
    public RateLimit AnalyticsEvents { get; set; } = new(60, 600);

    /// <summary>Listener streams open at once for one account (or one address before sign-in), per process.</summary>
    public int MaxStreamsPerCaller { get; set; } = 16;

    /// <summary>A comment on every listener stream this often, so clients and proxies know it is alive.</summary>
    public TimeSpan StreamKeepAlive { get; set; } = TimeSpan.FromSeconds(15);
}
