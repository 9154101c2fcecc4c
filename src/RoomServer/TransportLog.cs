using System.Globalization;
using LiteNetLib;

namespace Nettlerun.RoomServer;

/// <summary>
/// LiteNetLib's own messages into the server log at warning level, at most a few lines per interval and then a
/// count, so a flood of bad packets cannot flood the log. It is called from the transport's threads.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private readonly object gate = new();
    private readonly int linesPerInterval;
    private readonly long intervalMs;
    private readonly Func<long> clock;
    private readonly ServerLog log;
    private long windowStart = long.MinValue / 2;
    private int written;
    private int suppressed;

    public TransportLog(ServerLog log, int linesPerInterval = 10, long intervalMs = 10_000, Func<long>? clockMs = null)
    {
        this.log = log;
        this.linesPerInterval = linesPerInterval;
        this.intervalMs = intervalMs;
        clock = clockMs ?? (() => Environment.TickCount64);
    }

    /// <summary>Routes the transport's log here, once per process.</summary>
    public static void Install(RoomServerOptions options, ServerLog log)
    {
        if (NetDebug.Logger is not TransportLog) NetDebug.Logger = new TransportLog(log, options.TransportLogLinesPerInterval, options.TransportLogIntervalMs);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text;
        try
        {
            text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
        }
        catch (FormatException)
        {
            text = str;
        }
        string? summary = null;
        lock (gate)
        {
            long now = clock();
            if (now - windowStart >= intervalMs)
            {
                if (suppressed > 0) summary = $"Room server transport: {suppressed} more messages not shown.";
                windowStart = now;
                written = 0;
                suppressed = 0;
            }
            if (written >= linesPerInterval)
            {
                suppressed++;
                return;
            }
            written++;
        }
        if (summary is not null) log.Warning(summary);
        // The text may quote what a packet carried.
        log.Warning($"Room server transport ({level}): {LogGuard.Untrusted(text, 200)}");
    }
}
