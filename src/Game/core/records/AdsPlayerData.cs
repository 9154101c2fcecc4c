namespace Nettlerun.Game.Core;

/// <summary>Rewarded-ad counters and buff start times.</summary>
public sealed class AdsPlayerData
{
    public bool IsDailyClaimed { get; set; }

    // Spelled so in the stored documents.
    public int RestoreCointCount { get; set; } = 3;

    public string? RestoreCoinChargeTime { get; set; }

    public bool IsBuffActive { get; set; }

    public string? BuffChargeTime { get; set; }

    public bool IsEXPBuffActive { get; set; }

    public string? EXPBuffChargeTime { get; set; }
}
