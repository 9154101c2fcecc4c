using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>Base of the ad offers counted per period: how many the period allows and how many were used.</summary>
public abstract class LimitedAds : Behaviour
{
    public int limit;
    public int currentLimit;

    public virtual void ResetLimit() => currentLimit = 0;

    public virtual int GetTotalLimit() => limit;

    public virtual int GetCurrentLimit() => currentLimit;

    /// <summary>Reads the used count back from where the offer keeps it.</summary>
    public abstract void LoadCurrentLimit();

    public virtual bool IsOverLimit()
    {
        LoadCurrentLimit();
        return false;
    }

    // Logging handlers for the ads service's events; no event is connected to them.
    public void OnAdShow() => Log.Info("Show Ads");

    public void OnClosed() => Log.Info("Ads Closed");

    public void OnClicked() => Log.Info("Ads clicked");

    public void OnLoaded() => Log.Info("Loaded Ads");

    public void OnFailedLoad(string message) => Log.Error("Failed load ads: " + message);

    public void OnAdFailedShow(string message) => Log.Error("Failed show ads: " + message);
}
