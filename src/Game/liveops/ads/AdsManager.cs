using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>The main menu's ads overlay: it stays up behind a playing ad and closes once the offer is done.</summary>
public sealed class AdsManager : Behaviour
{
    public GameObject? _layout;
    private bool _closeLayoutOnComplete = true;

    public bool CloseLayoutOnComplete
    {
        get => _closeLayoutOnComplete;
        set => _closeLayoutOnComplete = value;
    }

    public void ToggleLayout(bool visible)
    {
        if (_closeLayoutOnComplete) _layout?.SetActive(visible);
    }

    public static void SubscribeEvent(Action<bool> callback) => GAdMobAds.Instance.OnRewardedAction += callback;

    public static void UnsubscribeEvent(Action<bool> callback) => GAdMobAds.Instance.OnRewardedAction -= callback;

    public void TrackEvent(string token, string? adsType)
    {
        if (adsType is not null) GameAnalytics.LogEvent("EVENT_ADS", "ADS_TYPE", adsType);
    }

    /// <summary>Seconds of the wait left: maxCooldown minus the seconds since the moment, truncated; none when the moment does not read.</summary>
    public static int? CalculateCooldown(string? time, int maxCooldown)
        => StoredMoment.TryRead(time, "Ads", out var moment) ? CalculateCooldown(moment, maxCooldown) : null;

    public static int CalculateCooldown(DateTime time, int maxCooldown)
        => (int)(maxCooldown - StoredMoment.SecondsSince(time, TimeManager.UtcNow));
}
