namespace Nettlerun.Game.Core;

/// <summary>The country look-up's answer.</summary>
public sealed class IpApiData
{
    public string? Status { get; set; }

    public string? Country { get; set; }
}
