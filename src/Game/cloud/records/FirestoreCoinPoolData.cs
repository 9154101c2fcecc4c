namespace Nettlerun.Game.Cloud;

/// <summary>The coin pool in the player document.</summary>
public struct FirestoreCoinPoolData
{
    public int AmountLeft;

    public string? StartChargeTime;

    public float LastCooldown;
}
