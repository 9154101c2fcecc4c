using System.Globalization;
using System.Net.Sockets;

namespace Nettlerun.Engine.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the window library tries (without a display it crashes
/// instead of failing). On Linux the window library talks to an X server, so this checks that one answers at
/// the address DISPLAY names. It connects to the server's socket and speaks no X: opening an Xlib connection of
/// our own before the window library initialises Xlib for threads makes that library crash now and then.
/// </summary>
public static class DisplayProbe
{
    private const int X11TcpBase = 6000;
    private static readonly TimeSpan TcpPatience = TimeSpan.FromSeconds(2);

    public static bool CanOpenWindow(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "No display: the DISPLAY variable is not set, so the game window cannot be opened.";
            return false;
        }
        if (!TryParse(display, out string host, out int number))
        {
            problem = $"The display \"{display}\" is not a display address, so the game window cannot be opened.";
            return false;
        }
        if (Answers(host, number)) return true;
        problem = $"The display \"{display}\" could not be opened (no X server answers there), so the game window cannot be opened.";
        return false;
    }

    /// <summary>"[host]:number[.screen]"; an empty host or "unix" means this machine's local socket.</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = string.Empty;
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    private static bool Answers(string host, int number)
    {
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
                // Servers listen on the abstract name, the file, or both.
                return Connects(new UnixDomainSocketEndPoint("\0" + path)) || (File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path)));
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, X11TcpBase + number).Wait(TcpPatience) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or IOException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
