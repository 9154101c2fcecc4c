using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>A prediction contest, until its end date, with a link to its page.</summary>
public class TebakPemenangEuroNotification : EventNotification
{
    public string EndDate = string.Empty;
    public string _tebakPemenangUrl = string.Empty;

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        Require(NotificationDates.IsBefore(EndDate, TimeManager.UtcNow));
    }

    public void OpenTebakPemenangUrl() => Application.OpenURL(_tebakPemenangUrl);
}
