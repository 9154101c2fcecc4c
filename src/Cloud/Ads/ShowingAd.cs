namespace Nettlerun.Cloud;

/// <summary>What the game's full-screen card shows while an ad plays: the title, the countdown, then Close.</summary>
public sealed class ShowingAd
{
    public const string CardTitle = "Advertisement";

    internal ShowingAd(AdPlacement placement, DateTime startedUtc, double countdownSeconds)
    {
        Placement = placement;
        StartedUtc = startedUtc;
        CountdownSeconds = countdownSeconds;
    }

    public AdPlacement Placement { get; }

    public bool IsRewarded => Placement != AdPlacement.Interstitial;

    public string Title => CardTitle;

    public DateTime StartedUtc { get; }

    public double CountdownSeconds { get; }

    /// <summary>Whole seconds left to show on the card, counting 5, 4, ... 1, then 0.</summary>
    public int SecondsLeft(DateTime nowUtc) => (int)Math.Ceiling(Math.Max(0, CountdownSeconds - (nowUtc - StartedUtc).TotalSeconds));

    public bool CanClose(DateTime nowUtc) => (nowUtc - StartedUtc).TotalSeconds >= CountdownSeconds;
}
