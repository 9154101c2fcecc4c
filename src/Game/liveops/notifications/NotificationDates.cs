using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The popups' date texts: the fixed invariant form, read as UTC.</summary>
public static class NotificationDates
{
    public const string Format = "dd/MM/yyyy hh:mm:ss tt";

    /// <summary>False for an empty or unreadable text; an unreadable one is logged once per check.</summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc)) return true;
        Log.Warning($"A popup date \"{text}\" is not in the form {Format}; its window counts as closed.");
        return false;
    }

    public static string Write(DateTime utc) => utc.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Open strictly between the two dates; empty dates leave the window open, an unreadable one closes it.</summary>
    public static bool IsOpen(string? start, string? end, DateTime now)
    {
        if (string.IsNullOrEmpty(start) || string.IsNullOrEmpty(end)) return true;
        return TryParse(start, out var from) && TryParse(end, out var to) && TimeManager.CheckDateValid(now, from) && TimeManager.CheckDateValid(to, now);
    }

    /// <summary>Open until the end date (strictly before it); an empty end leaves it open.</summary>
    public static bool IsBefore(string? end, DateTime now)
        => string.IsNullOrEmpty(end) || (TryParse(end, out var to) && TimeManager.CheckDateValid(to, now));
}
