using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The current season's discount, shown from its start to its end, both included.</summary>
public class SeasonPassDiscountNotification : PreTickedNotification
{
    public override void ShowNotification() => CheckCanShow();

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        CheckDate();
    }

    public void CheckDate()
    {
        var discount = DataManager.GetSeasonPassData(DataManager.GetCurrentSeasonPassID())?.Discount;
        var now = TimeManager.UtcNow;
        Require(discount is not null && discount.StartTimestamp <= now && now <= discount.EndTimestamp);
        InitNotification();
    }
}
