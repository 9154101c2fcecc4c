using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The daily hot-time banner, until the remote end time of the day.</summary>
public class DailyFreeBuffNotification : PreTickedNotification
{
    public override void CheckCanShow()
    {
        base.CheckCanShow();
        Require(BuffTimeManager.CheckBannerAvailability());
    }
}
