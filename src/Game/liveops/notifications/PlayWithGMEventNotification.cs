/*
 * Decides whether a weekly event popup may show: CheckCanShow requires the result of CheckTime,
 * which passes the current UTC time to IsInWindow and logs the time and the verdict.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The weekly play-with-the-game-master window: Thursday 17:00 UTC to Sunday 09:00 UTC.</summary>
public class PlayWithGMEventNotification : EventNotification
{
    public override void CheckCanShow()
    {
        base.CheckCanShow();
        Require(CheckTime());
    }

    public bool CheckTime()
    {
        var now = TimeManager.UtcNow;
        Log.Info($"Check PlayWithGM Day: {now.DayOfWeek}, Hour: {now.Hour}, complete: {now.ToString(CultureInfo.InvariantCulture)}, Date: {now.Day}-{now.Month}-{now.Year}");
        bool inWindow = IsInWindow(now);
        Log.Info("PlayWithGM isFriday: " + inWindow);
        return inWindow;
    }

    /// <summary>
    /// Only day and hour count: Thursday 16:59 is outside and 17:00 inside, Sunday 08:59 inside and
    /// 09:00 outside.
    /// </summary>
    public static bool IsInWindow(DateTime utc) => utc.DayOfWeek switch
    {
        DayOfWeek.Thursday => utc.Hour >= 17,
        DayOfWeek.Friday or DayOfWeek.Saturday => true,
        DayOfWeek.Sunday => utc.Hour < 9,
        _ => false,
    };
}
