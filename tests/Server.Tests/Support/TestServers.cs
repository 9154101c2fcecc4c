using System.Diagnostics;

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

    /// <summary>The built server executable as a process of its own, with the same raised limits.</summary>
    public static async Task<ServerProcess> StartProcessAsync(string database, string adminKey)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Nettlerun.Server.dll"));
        foreach (var argument in new[] { "--db", database, "--http-port", "0", "--room-port", "-1", "--bind", "127.0.0.1", "--rate", "claims=100000/100000", "--rate", "name-checks=100000/100000", "--rate", "sign-ins=100000/100000" })
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment[ServerOptions.AdminKeyVariable] = adminKey;
        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(patience.Token);
            if (line is null)
            {
                throw new InvalidOperationException("The server process ended: " + await errors);
            }
            var at = line.IndexOf("http://", StringComparison.Ordinal);
            if (line.StartsWith("Cloud service on ", StringComparison.Ordinal) && at >= 0)
            {
                var end = line.IndexOf(' ', at);
                var address = (end < 0 ? line[at..] : line[at..end]).TrimEnd(',', '.');
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, new Uri(address));
            }
        }
    }
}

/// <summary>A server process started by a test; disposing it ends that process (and only it).</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    public ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
