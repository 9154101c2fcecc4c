/*
 * Turns the command line into options, a port and a bind address, then runs one room server host
 * until the process is told to stop. Arguments are all read before the host is created, so a bad
 * one exits with code 2 without opening a port.
 */
using System.Globalization;
using System.Net;
using Nettlerun.RoomServer;

// The standalone room server: dotnet run --project src/RoomServer -- --port 5055 [--bind 0.0.0.0] [--app-id ID] [--app-version V]
// [--limit NAME=VALUE ...], NAME any whole-number bound of RoomServerOptions (say MaxRoomsPerAddress=16).
var options = new RoomServerOptions();
int port = 5055;
IPAddress bind = IPAddress.Any;
for (int i = 0; i < args.Length; i++)
{
    // Advances i as it reads, so after "--port abc" the default branch reports "abc"; with no
    // value left, i stays and "--port" is reported.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
            port = p;
            break;
        case "--bind" when IPAddress.TryParse(Next() ?? "", out var a):
            bind = a;
            break;
        case "--app-id" when Next() is { Length: > 0 } id:
            options.AppId = id;
            break;
        case "--app-version" when Next() is { Length: > 0 } v:
            options.AppVersion = v;
            break;
        // A false result falls to the usage error; true with a problem prints that problem
        // instead.
        case "--limit" when Next() is { } limit && ServerLimits.TrySet(options, limit, out var problem):
            if (problem is null) break;
            Console.Error.WriteLine(problem);
            return 2;
        default:
            Console.Error.WriteLine($"Unknown or incomplete argument: {args[i]}");
            Console.Error.WriteLine("Usage: --port N [--bind ADDRESS] [--app-id ID] [--app-version VERSION] [--limit NAME=VALUE ...]");
            return 2;
    }
}

using var host = new RoomServerHost(options);
int bound = host.ListenUdp(port, bind);
host.Start();
Console.WriteLine($"Room server listening on UDP {bind}:{bound}. Ctrl+C stops it.");
using var stop = new ManualResetEventSlim();
// Cancelling the default kill lets the wait below return, so the host is disposed on the way out.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
return 0;
