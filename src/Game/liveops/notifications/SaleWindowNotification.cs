using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>A sale popup with a sale id and a window: shows while the window is open and the player has not bought the sale.</summary>
public abstract class SaleWindowNotification : SaleNotificationBase
{
    /// <summary>The sale id of the bought-sale list this popup stands for.</summary>
    public abstract string SaleId { get; }

    /// <summary>True when the popup compares with the clock after one frame's wait, as the cloud time arrives.</summary>
    protected virtual bool AwaitsClock => false;

    public override void ShowNotification()
    {
        if (AwaitsClock) _ = CheckAfterClockAsync();
        else CheckCanShow();
    }

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        if (!AwaitsClock) CheckDate(TimeManager.UtcNow);
    }

    private async Task CheckAfterClockAsync()
    {
        try
        {
            CheckCanShow();
            await TimeManager.GetDatetime();
            if (IsDestroyed) return;
            CheckDate(TimeManager.CurrentDateTime);
        }
        catch (Exception ex)
        {
            Log.Warning($"The sale popup \"{GetKey()}\" could not decide ({ex.Message}); skipped.");
            Skip();
        }
    }

    /// <summary>The window of this sale at the given UTC time.</summary>
    protected abstract bool IsWindowOpen(DateTime now);

    protected virtual string DebugName => GetType().Name;

    private void CheckDate(DateTime now)
    {
        bool eligible = DataManager.IsEligibleForSale(SaleId);
        bool valid = IsWindowOpen(now);
        Log.Info($"{DebugName} check2: {valid && eligible}");
        Require(valid && eligible);
        InitNotification();
    }
}
