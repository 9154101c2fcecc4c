namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>The daily reset's time of day in UTC, as the remote key "daily_reset_time" holds it.</summary>
public sealed class DailyResetTime
{
    public int hour;
    public int minute;
    public int seconds;

    public TimeSpan TimeOfDay => new(hour, minute, seconds);

    /// <summary>A time of day: each part inside its range.</summary>
    public bool IsValid => hour is >= 0 and < 24 && minute is >= 0 and < 60 && seconds is >= 0 and < 60;
}
