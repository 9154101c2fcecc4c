namespace Nettlerun.Game.Cloud;

/// <summary>A redeemed code in the player document.</summary>
public struct FirestoreRedemptionCodeData
{
    public string? Code;

    public bool CanClaim;
}
