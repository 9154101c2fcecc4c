using System.Globalization;
using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// Moments kept in the player record (coin pool, ad waits, buffs): UTC in the invariant general form, so another
/// device or culture reads them back the same. A text that does not read is treated as no moment, and logged.
/// </summary>
public static class StoredMoment
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string ToText(DateTime utc) => utc.ToString("G", Invariant);

    /// <summary>False for no text (silently) and for a text that does not read (with a warning naming what it was).</summary>
    public static bool TryRead(string? text, string what, out DateTime utc)
    {
        utc = DateTime.MinValue;
        if (string.IsNullOrEmpty(text)) return false;
        if (DateTime.TryParse(text, Invariant, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc)) return true;
        Log.Warning(what + ": the stored moment cannot be read; treated as absent.");
        utc = DateTime.MinValue;
        return false;
    }

    /// <summary>Whole seconds from the moment to now, never negative: a clock set back counts no time.</summary>
    public static double SecondsSince(DateTime momentUtc, DateTime nowUtc)
        => nowUtc > momentUtc ? (nowUtc - momentUtc).TotalSeconds : 0d;
}
