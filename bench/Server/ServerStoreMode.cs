/*
 * Times a store through real clients and turns the timings into an exit code. Run reads the
 * options and picks the database, RunAsync starts the server with two clients on it, and
 * MeasureAsync does the saves first and the claims afterwards. Each layer owns what it opens, so
 * clients close before their folder is deleted, then the server stops, and last the database
 * cluster goes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Nettlerun.Bench.Data;
using Nettlerun.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Server;
using Nettlerun.Server.Tests;

namespace Nettlerun.Bench.Server;

/// <summary>
/// The shared server on loopback, over a PostgreSQL cluster of its own (durable unless --no-fsync) or the one --db names:
/// whole-player-document saves one after another, then 1,000 code claims at once from two clients.
/// dotnet run -c Release --project bench -- server-store [--saves 2000] [--claims 1000] [--no-fsync] [--db CONNECTION-STRING]
/// </summary>
public static class ServerStoreMode
{
    /// <summary>
    /// Given to the server at start and again by the client that creates the code, so both sides
    /// have to use this one constant.
    /// </summary>
    private const string AdminKey = "bench-admin-key";

    public static int Run(string[] args)
    {
        var saves = 2000;
        var claims = 1000;
        string? database = null;
        var durable = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option, so a trailing --saves falls to the
                // default case and returns 2 before anything starts. The ++i consumes the value,
                // and a repeated option keeps its last value.
                case "--saves" when i + 1 < args.Length:
                    saves = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--claims" when i + 1 < args.Length:
                    claims = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--no-fsync":
                    durable = false;
                    break;
                case "--db" when i + 1 < args.Length:
                    database = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("Usage: server-store [--saves N] [--claims N] [--no-fsync] [--db CONNECTION-STRING]");
                    return 2;
            }
        }
        // With --db no cluster is created, so --no-fsync has no effect then, and using skips the
        // null on the way out.
        using var cluster = database is null ? new PostgresCluster(durable) : null;
        // Blocking here keeps the cluster alive until the run has finished; returning the task
        // instead would dispose it while the server still uses it.
        return RunAsync(database ?? cluster!.NewDatabase(maxPoolSize: 60), saves, claims).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(string database, int saves, int claims)
    {
        // Port 0 lets the system choose a free port, which is why the clients take their address
        // from the started server. The claim limit is far above the default 1,000 claims, so that
        // the burst measures the store and not the limiter.
        await using var server = await CloudServer.StartAsync(new ServerOptions
        {
            Database = database,
            AdminKey = AdminKey,
            HttpBind = "127.0.0.1",
            HttpPort = 0,
            RoomPort = -1,
            Claims = new RateLimit(100_000, 100_000),
        });
        var folder = Directory.CreateTempSubdirectory("nettlerun-bench-client-").FullName;
        try
        {
            using var one = Client(server.Address, Path.Combine(folder, "one"));
            using var two = Client(server.Address, Path.Combine(folder, "two"));
            return await MeasureAsync(one, two, saves, claims);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<int> MeasureAsync(CloudServices one, CloudServices two, int saves, int claims)
    {
        var player = await one.Auth.SignInAnonymouslyAsync();
        await two.Auth.SignInAnonymouslyAsync();

        // The game sends its record in the store's compact form, which the server keeps as given.
        var document = StoredJson.ToStoredForm(DataJson.Serialize(FullPlayerRecord.Build(player.UserId, "BENCH001")));
        Console.WriteLine($"Player document: {document.Length / 1024.0:F1} KB");
        // Unmeasured saves of the same document to the same key, so first-use costs such as JIT
        // compilation stay out of the times.
        for (var i = 0; i < 200; i++)
        {
            await one.Database.SetJsonVersionedAsync(CollectionNames.Player, player.UserId, document);
        }
        var times = new double[saves];
        var clock = new Stopwatch();
        for (var i = 0; i < saves; i++)
        {
            clock.Restart();
            await one.Database.SetJsonVersionedAsync(CollectionNames.Player, player.UserId, document);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // Percentiles are read by position, which needs the sorted array and at least one save.
        // With 2,000 saves they are elements 1000, 1800 and 1980, and the maximum is element 1999.
        var p50 = times[times.Length / 2];
        Console.WriteLine($"Save, whole player document, {saves} one after another: p50 {p50:F3} ms, p90 {times[(int)(times.Length * 0.9)]:F3} ms, p99 {times[(int)(times.Length * 0.99)]:F3} ms, max {times[^1]:F3} ms");

        var admin = one.AdminDatabase(AdminKey);
        await admin.SetAsync(CollectionNames.RedemptionCode, "bench", new JsonObject { ["Code"] = "BENCH", ["MaxClaim"] = 100 });
        clock.Restart();
        // WhenAll enumerates the whole sequence before waiting, so all claims are queued together,
        // even numbers on one client and odd on the other. A claim that throws ends the run
        // without a result line.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, claims).Select(i => Task.Run(() => (i % 2 == 0 ? one : two).Database.ClaimCodeAsync("bench"))));
        var elapsed = clock.Elapsed.TotalMilliseconds;
        var granted = outcomes.Count(o => o.Granted);
        Console.WriteLine($"{claims} concurrent claims of a code with 100 uses, from two clients: {elapsed:F0} ms, {granted} granted");
        // Passing takes a median save of at most 4 ms, claims done in under 2 seconds and an exact
        // grant count: 100 for 1,000 claims, 50 for 50. One grant too many fails just as one too
        // few does.
        return p50 <= 4 && elapsed < 2000 && granted == Math.Min(100, claims) ? 0 : 1;
    }

    /// <summary>
    /// Callers pass a different folder for each client, so the two do not share local data.
    /// </summary>
    private static CloudServices Client(Uri server, string folder) => CloudServices.Create(new CloudOptions
    {
        DataFolder = folder,
        ServerAddress = server.ToString(),
    });
}
