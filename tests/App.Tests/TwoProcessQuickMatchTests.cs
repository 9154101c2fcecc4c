/*
 * Start launches each process and collects its output in a Run, and everything the test learns
 * about the match is read from that text. The server comes first, on a free UDP port; the two
 * games follow with the same seed, and the test polls until both have exited, the drawn mode turns
 * out not to end by itself, or time runs out. Mode, arrival in the arena and final ranking are
 * then compared between the games. Dispose kills whatever is still running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit.Abstractions;

namespace Nettlerun.App.Tests;

/// <summary>
/// The standalone room server and two copies of the game, each under its own virtual display, play a quick
/// match over loopback: both go through the menu and the lobby (which fills with bots and starts by itself) into
/// the same arena, and both reach the results when the drawn mode ends by its clock.
/// </summary>
public sealed class TwoProcessQuickMatchTests : IDisposable
{
    /// <summary>
    /// Counted from the moment the server is started, so it covers the server's start-up as well as
    /// the match.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(6);

    // The seed under which the room master draws a mode that ends by its clock (steal); a small window keeps the
    // software renderer of the virtual display from slowing the match.
    private const string Seed = "1";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-qm-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds each process from the moment it starts, so that Dispose can end them even after a
    /// failed assertion.
    /// </summary>
    private readonly List<Process> started = new();

    private readonly ITestOutputHelper log;

    public TwoProcessQuickMatchTests(ITestOutputHelper log)
    {
        this.log = log;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        foreach (var p in started)
        {
            try
            {
                // The whole tree is killed because xvfb-run is only a wrapper, with the display
                // server and the game as its children. A process that ends between the check and
                // the kill throws InvalidOperationException, which is harmless here.
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        // Comes after the kills, since a running game may still be using its data folder.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Gathers both output streams of one process. Lines arrive on background threads while the
    /// test reads, so every access takes the lock.
    /// </summary>
    private sealed class Run
    {
        private readonly StringBuilder output = new();

        public Process Process { get; init; } = null!;

        public void Add(string? line)
        {
            // A null line marks the end of a stream and carries no text.
            if (line is null) return;
            lock (output) output.AppendLine(line);
        }

        public string Output
        {
            get
            {
                lock (output) return output.ToString();
            }
        }
    }

    private Run Start(string fileName, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo { FileName = fileName, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Removed so that a game cannot pick up the desktop's Wayland session in place of its
        // virtual X display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (environment is not null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        var process = Process.Start(start)!;
        started.Add(process);
        var run = new Run { Process = process };
        process.OutputDataReceived += (_, e) => run.Add(e.Data);
        process.ErrorDataReceived += (_, e) => run.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>
    /// Uses the dotnet host that runs the tests when there is one, otherwise the one found on the
    /// PATH.
    /// </summary>
    private static string Dotnet => Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";

    private static int FreeUdpPort()
    {
        // Port 0 lets the system pick an unused port. The socket closes on return, so that the
        // server can bind the number.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    // A killed run leaves its lock behind, and a reused process id makes it look alive: skip any number in use.
    private static int FreeDisplay(int from)
    {
        for (int n = from; n < from + 400; n++)
        {
            // A display counts as in use when either its lock file or its socket exists.
            if (!File.Exists("/tmp/.X" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-lock") && !File.Exists("/tmp/.X11-unix/X" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))) return n;
        }
        return from;
    }

    private static bool HasXvfb => File.Exists("/usr/bin/xvfb-run") || File.Exists("/usr/local/bin/xvfb-run");

    /// <summary>
    /// Each game gets its own data folder and display, while the port and the seed are shared. The
    /// frame limit ends a game that never reaches the results.
    /// </summary>
    private Run Game(string name, int port, int display)
    {
        string data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        var app = Path.Combine(AppContext.BaseDirectory, "Nettlerun.dll");
        return Start("xvfb-run", new[]
        {
            "-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 640x360x24",
            Dotnet, app, "--autoplay", "quickmatch", "--frames", "60000", "--fps-cap", "0", "--seed", Seed, "-v",
        }, new Dictionary<string, string>
        {
            ["NETTLERUN_DATA_DIR"] = data,
            ["NETTLERUN_ROOM_SERVER"] = "127.0.0.1:" + port,
            ["NETTLERUN_WINDOW_WIDTH"] = "320",
            ["NETTLERUN_WINDOW_HEIGHT"] = "180",
        });
    }

    /// <summary>
    /// Returns the text after the first marker, so "Set selected mode : Chest" gives "Chest", or
    /// null while no such line has been printed.
    /// </summary>
    private static string? ModeOf(Run run)
    {
        const string marker = "Set selected mode : ";
        foreach (var line in run.Output.Split('\n'))
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) return line[(at + marker.Length)..].Trim();
        }
        return null;
    }

    private static bool InArena(Run run) => run.Output.Contains("> Begin Initialize Level", StringComparison.Ordinal) || run.Output.Contains("> Begin Setup level", StringComparison.Ordinal);

    [Fact]
    public void TwoGamesAndTheRoomServerPlayAQuickMatchOverLoopback()
    {
        Assert.True(HasXvfb, "xvfb-run is needed to run two games without a desktop");
        int port = FreeUdpPort();
        var server = Start(Dotnet, new[] { Path.Combine(AppContext.BaseDirectory, "Nettlerun.RoomServer.dll"), "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1" });
        // Started here and used twice: the wait for "listening" ends after 20 s at the latest, and
        // the match loop below measures its own limit on the same clock.
        var clock = Stopwatch.StartNew();
        while (!server.Output.Contains("listening", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(100);
        Assert.Contains("listening", server.Output, StringComparison.Ordinal);

        // The process id spreads the starting number over 200 to 699, so that test runs side by
        // side tend to begin at different displays.
        int display = FreeDisplay(200 + Environment.ProcessId % 500);
        var first = Game("first", port, display);
        // The search starts one higher because the first display may not have created its lock
        // file yet: if the first took 412, the second looks from 413.
        var second = Game("second", port, FreeDisplay(display + 1));
        var games = new[] { first, second };
        while (clock.Elapsed < Patience && !games.All(g => g.Process.HasExited))
        {
            // A mode that does not end while everyone stands still (chest trophies, survival) stops at the arena.
            if (games.All(InArena) && ModeOf(first) is "Chest" or "Survival" && ModeOf(second) == ModeOf(first)) break;
            Thread.Sleep(250);
        }
        log.WriteLine("Drawn mode: " + ModeOf(first) + ", after " + clock.Elapsed.TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        // Built before the assertions, so that a failure shows the end of both games' output.
        string report = "\n--- first:\n" + Tail(first.Output) + "\n--- second:\n" + Tail(second.Output);
        Assert.True(games.All(InArena), "both games reach the arena" + report);
        Assert.NotNull(ModeOf(first));
        Assert.Equal(ModeOf(first), ModeOf(second));
        // These modes do not end by the clock, so there are no exit codes or rankings to compare.
        if (ModeOf(first) is "Chest" or "Survival") return;
        Assert.True(games.All(g => g.Process.HasExited), "both games reach the results and quit in time" + report);
        Assert.All(games, g => Assert.Equal(0, g.Process.ExitCode));
        // Both rank the same four participants in the same order.
        Assert.Equal(4, Ranking(first).Count);
        Assert.Equal(Ranking(first), Ranking(second));
    }

    /// <summary>
    /// Takes the name between the marker and the first " (" of a line, in printed order: "Rank :
    /// Ann (12)" gives "Ann". A line without that bracket after the marker is skipped.
    /// </summary>
    private static List<string> Ranking(Run run)
    {
        const string marker = "Rank : ";
        var places = new List<string>();
        foreach (var line in run.Output.Split('\n'))
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            int open = line.IndexOf(" (", StringComparison.Ordinal);
            if (at >= 0 && open > at) places.Add(line[(at + marker.Length)..open]);
        }
        return places;
    }

    private static string Tail(string text)
    {
        var lines = text.Split('\n');
        // Keeps the last 30 lines; with fewer, the count to skip is held at 0 and the whole text
        // is kept.
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 30)));
    }
}
