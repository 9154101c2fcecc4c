/*
 * Runs the server from the command line. Settings come from the environment first and are then
 * overwritten by the arguments in the order given, so the last of a repeated option counts. The
 * server then runs until Ctrl+C or the process's end sets an event that the main thread waits on.
 * The exit code is 2 for bad arguments or no database, 1 when the start fails on the database, a
 * timeout or I/O, and 0 after a normal stop.
 */
using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.RoomServer;
using Nettlerun.Server;

// The shared services: dotnet run --project src/Server -- --db "Host=...;Database=...;Username=..." [--http-port 8080]
// [--room-port 5055] [--room-host HOST] [--bind 0.0.0.0] [--limit NAME=VALUE ...] [--rate KIND=BURST/PER-MINUTE ...]. The admin key comes from NETTLERUN_ADMIN_KEY, the
// database password from the connection string or PGPASSWORD; neither has a default.
var options = new ServerOptions
{
    Database = Environment.GetEnvironmentVariable(ServerOptions.DatabaseVariable) ?? "",
    AdminKey = Environment.GetEnvironmentVariable(ServerOptions.AdminKeyVariable),
};
for (int i = 0; i < args.Length; i++)
{
    // Takes the option's value and moves i onto it, so the loop's own i++ goes on to the next
    // option. With --db X --bind Y, i goes from 0 to 1 here and the loop continues at 2. Gives
    // null when the option is the last argument.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--db" when Next() is { Length: > 0 } db:
            options.Database = db;
            break;
        // NumberStyles.None takes digits only, so a sign or a space is refused and the port lies
        // in 0 to 65535.
        case "--http-port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            options.HttpPort = p;
            break;
        // A leading sign is allowed here because a value below 0, such as -1, means no room
        // server.
        case "--room-port" when int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            options.RoomPort = p;
            break;
        case "--room-host" when Next() is { Length: > 0 and <= 253 } roomHost && Uri.CheckHostName(roomHost) != UriHostNameType.Unknown:
            options.RoomPublicHost = roomHost;
            break;
        case "--bind" when System.Net.IPAddress.TryParse(Next() ?? "", out var a):
            options.HttpBind = a.ToString();
            break;
        case "--rate" when Next() is { } rate && TrySetRate(options, rate):
            break;
        // Two kinds of failure: when TrySet returns false the option falls to the usage text
        // below, and when it returns true with a problem that text is printed instead.
        case "--limit" when Next() is { } limit && ServerLimits.TrySet(options.Rooms, limit, out var problem):
            if (problem is null) break;
            Console.Error.WriteLine(problem);
            return 2;
        default:
            Console.Error.WriteLine($"Unknown or incomplete argument: {args[i]}");
            Console.Error.WriteLine("Usage: --db CONNECTION-STRING [--http-port N] [--room-port N|-1] [--room-host HOST] [--bind ADDRESS] [--limit NAME=VALUE ...]");
            Console.Error.WriteLine("       [--rate sign-ins|name-checks|claims|analytics=BURST/PER-MINUTE ...]");
            return 2;
    }
}
if (string.IsNullOrWhiteSpace(options.Database))
{
    Console.Error.WriteLine($"No database: pass --db or set {ServerOptions.DatabaseVariable}.");
    return 2;
}

var log = new ConsoleLog();
CloudServer server;
try
{
    server = await CloudServer.StartAsync(options, log);
}
catch (Exception ex) when (ex is Npgsql.NpgsqlException or TimeoutException or IOException)
{
    // The connection string may hold a password: only the failure's kind and text are shown.
    Console.Error.WriteLine("The server could not start: " + ex.Message);
    return 1;
}
await using (server)
{
    Console.WriteLine($"Cloud service on {server.Address}" + (server.RoomPort >= 0 ? $", room server on UDP {server.RoomPort}" : "") + ". Ctrl+C stops it.");
    using var stop = new ManualResetEventSlim();
    // Cancelling the event keeps the runtime from ending the process at once, so the wait returns
    // and the server is disposed in order.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
    stop.Wait();
}
return 0;

// "claims=10/30": a burst of 10, then 30 a minute.
static bool TrySetRate(ServerOptions options, string text)
{
    // claims=10/30 splits into claims, 10 and 30; any other number of parts is refused.
    var parts = text.Split('=', '/');
    // Both numbers must be at least 1, so a rate cannot be switched off with a 0.
    if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var burst) || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var perMinute) || burst < 1 || perMinute < 1)
    {
        return false;
    }
    var limit = new RateLimit(burst, perMinute);
    switch (parts[0])
    {
        case "sign-ins": options.SignIns = limit; return true;
        case "name-checks": options.NameChecks = limit; return true;
        case "claims": options.Claims = limit; return true;
        case "analytics": options.AnalyticsEvents = limit; return true;
        // An unknown kind makes the caller's case fail, which ends in the usage text.
        default: return false;
    }
}

/// <summary>The server's own lines on the console; what they quote is masked by the layers that write them.</summary>
internal sealed class ConsoleLog : ICloudLog
{
    public void Write(CloudLogLevel level, string message)
    {
        // Info lines are dropped; the other levels go to standard error.
        if (level == CloudLogLevel.Info) return;
        Console.Error.WriteLine(level + ": " + message);
    }
}
