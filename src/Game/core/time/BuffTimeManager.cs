/*
 * Compares the UTC time of day with a window read afresh from remote configuration at each call,
 * keeping nothing in between. The buff check needs the time strictly inside the window, while the
 * banner check looks only at the end. Both answer false when either text is null or does not
 * parse.
 */
using System.Globalization;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>Decides whether the daily experience hot time is on, from two remote-configuration times of day in UTC.</summary>
public sealed class BuffTimeManager : Behaviour
{
    public const string HotTimeStartKey = "hot_time_start_time";
    public const string HotTimeEndKey = "hot_time_end_time";
    /// <summary>
    /// Each part takes one or two digits, so "9:5:0" reads as 09:05:00; hours stop at 23.
    /// </summary>
    private const string TimeOfDayFormat = @"h\:m\:s";

    /// <summary>Reads a remote-configuration string by key; set by the remote-configuration layer.</summary>
    public static Func<string, string?> RemoteString { get; set; } = static _ => null;

    public static bool CheckBuffAvailability(out string? buffType)
    {
        buffType = null;
        if (!TryReadWindow(out var start, out var end)) return false;
        var now = TimeManager.UtcNow.TimeOfDay;
        Log.Info($"Hot time {start} - {end}, {TimeManager.TodayDayOfWeek()} {now}");
        if (now <= start || now >= end) return false;
        buffType = "exp";
        return true;
    }

    public static bool CheckBannerAvailability()
    {
        if (!TryReadWindow(out _, out var end)) return false;
        // The start is ignored, so this already holds before the window opens.
        return TimeManager.UtcNow.TimeOfDay < end;
    }

    private static bool TryReadWindow(out TimeSpan start, out TimeSpan end)
    {
        end = default;
        return TryParse(RemoteString(HotTimeStartKey), out start) & TryParse(RemoteString(HotTimeEndKey), out end);
    }

    private static bool TryParse(string? text, out TimeSpan value)
        => TimeSpan.TryParseExact(text, TimeOfDayFormat, CultureInfo.InvariantCulture, out value);
}
