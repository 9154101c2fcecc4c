using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The first-purchase offer, for players who never bought in the store.</summary>
public class FirstTopUpNotification : SaleNotificationBase
{
    public override void CheckCanShow()
    {
        base.CheckCanShow();
        Require(!DataManager.GetHasTopUp());
    }
}
