namespace Nettlerun.Game.Core;

/// <summary>A promotional code the player has tried.</summary>
public sealed class RedemptionCodeData
{
    public RedemptionCodeData() { }

    public RedemptionCodeData(string? code, bool canClaim)
    {
        Code = code;
        CanClaim = canClaim;
    }

    public string? Code { get; set; }

    public bool CanClaim { get; set; }
}
