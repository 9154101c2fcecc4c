using System.Collections;
using System.Globalization;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>
/// Clock helpers and the one date text "dd/MM/yyyy hh:mm:ss tt" of the invariant culture used by
/// sales, events, shop items, codes and the daily reset. All time is read through <see cref="Clock"/>.
/// </summary>
public static class TimeManager
{
    public const string DateFormat = "dd/MM/yyyy hh:mm:ss tt";

    private static IClock clock = SystemClock.Instance;

    public static IClock Clock
    {
        get => clock;
        set => clock = value ?? SystemClock.Instance;
    }

    public static DateTime UtcNow => clock.UtcNow;

    public static DateTime Now => clock.Now;

    /// <summary>Filled by <see cref="GetDatetime"/> without a callback.</summary>
    public static DateTime CurrentDateTime { get; private set; }

    /// <summary>The text parsed exactly in the date format; throws <see cref="FormatException"/> otherwise.</summary>
    public static DateTime StringToDate(string text)
        => DateTime.ParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None);

    public static bool TryStringToDate(string? text, out DateTime date)
        => DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    public static string DateToString(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The current local time lies between start and end, both ends included; false when either text does not parse.</summary>
    public static bool CheckShopDate(string? startTimeStamp, string? endTimeStamp)
    {
        if (!TryStringToDate(startTimeStamp, out var start) || !TryStringToDate(endTimeStamp, out var end)) return false;
        // Date texts hold whole seconds, so the ends are compared at that precision.
        var now = TruncateToSecond(clock.Now);
        return now >= start && now <= end;
    }

    /// <summary>End minus the current local time; negative once the end has passed.</summary>
    public static TimeSpan GetRemainingTime(string endTimeStamp) => StringToDate(endTimeStamp) - clock.Now;

    /// <summary>date1 is strictly later than date2.</summary>
    public static bool CheckDateValid(DateTime date1, DateTime date2) => date1 > date2;

    /// <summary>
    /// Lets the frame loop run once, then takes the current UTC time: given to the callback when there is one,
    /// else stored in <see cref="CurrentDateTime"/>.
    /// </summary>
    public static async Task GetDatetime(Action<DateTime>? onRequestComplete = null)
    {
        await Task.Yield();
        var now = clock.UtcNow;
        if (onRequestComplete is not null)
        {
            onRequestComplete(now);
            return;
        }
        CurrentDateTime = now;
    }

    public static void SetDateTime(DateTime dateTime) => CurrentDateTime = dateTime;

    public static string TodayDayOfWeek() => clock.Now.DayOfWeek.ToString();

    /// <summary>Counts down by waitTime every waitTime seconds of game time; the last call passes a negative value.</summary>
    public static IEnumerator TimeCountdown(float time, float waitTime, Action<float>? onCountdownRun)
    {
        // One wait for the whole countdown: a wait is only read when yielded.
        var wait = new WaitForSeconds(waitTime);
        while (time >= 0)
        {
            yield return wait;
            time -= waitTime;
            onCountdownRun?.Invoke(time);
        }
    }

    private static DateTime TruncateToSecond(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);
}
