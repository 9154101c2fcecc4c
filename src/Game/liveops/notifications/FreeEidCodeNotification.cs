using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>A free holiday code, announced until its end date.</summary>
public class FreeEidCodeNotification : PreTickedNotification
{
    public string endDateNotification = string.Empty;

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        Require(NotificationDates.IsBefore(endDateNotification, TimeManager.UtcNow));
    }
}
