namespace Nettlerun.Server.Tests;

/// <summary>Server processes for tests: in this process on a free port, or as a child process of the built executable.</summary>
public static class TestServers
{
    public static Task<CloudServer> StartAsync(string database, string adminKey, Action<ServerOptions>? configure = null)
    {
        var options = new ServerOptions
        {
            Database = database,
            AdminKey = adminKey,
            HttpBind = "127.0.0.1",
            HttpPort = 0,
            RoomPort = -1,
            // The bars press one account hard on purpose; the limits have tests of their own.
            Claims = new RateLimit(100_000, 100_000),
            NameChecks = new RateLimit(100_000, 100_000),
            SignIns = new RateLimit(100_000, 100_000),
        };
        configure?.Invoke(options);
        return CloudServer.StartAsync(options);
    }
}
