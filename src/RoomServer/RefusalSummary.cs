namespace Nettlerun.RoomServer;

/// <summary>
/// Refusal lines for one address: the first of a quiet spell is written at once, the rest of its interval are
/// counted and written as one summary line when the interval ends, so a flood costs one line per interval.
/// </summary>
internal sealed class RefusalSummary
{
    private long windowStart = long.MinValue / 2;
    private int suppressed;
    private string lastSuppressed = string.Empty;

    public bool Pending => suppressed > 0;

    public void Note(long now, int intervalMs, string line, ServerLog log)
    {
        if (now - windowStart < intervalMs)
        {
            suppressed++;
            lastSuppressed = line;
            return;
        }
        windowStart = now;
        log.Warning(line);
    }

    /// <summary>Writes the summary of an interval that has ended; its end opens the next interval.</summary>
    public void FlushIfDue(long now, int intervalMs, string who, ServerLog log)
    {
        if (suppressed == 0 || now - windowStart < intervalMs) return;
        Flush(who, log);
        windowStart = now;
    }

    /// <summary>Writes what is counted, whatever the time (the address is being forgotten).</summary>
    public void Flush(string who, ServerLog log)
    {
        if (suppressed == 0) return;
        log.Warning($"Room server: {suppressed} more refusals for {who} not shown; the last: {lastSuppressed}");
        suppressed = 0;
        lastSuppressed = string.Empty;
    }
}
