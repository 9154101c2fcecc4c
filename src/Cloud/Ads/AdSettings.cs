namespace Nettlerun.Cloud;

public sealed class AdSettings
{
    /// <summary>Makes every load fail, for tests of the no-ad paths.</summary>
    public bool FailLoads { get; set; }

    /// <summary>How long the card counts down before Close appears.</summary>
    public double CountdownSeconds { get; set; } = 5;
}
