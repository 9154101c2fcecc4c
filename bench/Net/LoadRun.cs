using System.Diagnostics;

namespace Nettlerun.Bench.Net;

/// <summary>The phases of one rooms-load run, shared by its pumping threads.</summary>
public sealed class LoadRun
{
    private long windowStart = long.MaxValue;
    private long windowEnd = long.MaxValue;
    private volatile bool sending = true;
    private volatile bool stopping;

    /// <summary>Owned agents stream and call; off while the last messages drain.</summary>
    public bool Sending => sending;

    public bool Stopping => stopping;

    /// <summary>Whether a message sent at this timestamp counts towards the figures.</summary>
    public bool InWindow(long timestamp) => timestamp >= Volatile.Read(ref windowStart) && timestamp < Volatile.Read(ref windowEnd);

    public void OpenWindow() => Volatile.Write(ref windowStart, Stopwatch.GetTimestamp());

    public void CloseWindow()
    {
        Volatile.Write(ref windowEnd, Stopwatch.GetTimestamp());
        sending = false;
    }

    public void Stop() => stopping = true;
}
