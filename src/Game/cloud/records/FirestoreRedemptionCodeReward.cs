namespace Nettlerun.Game.Cloud;

/// <summary>One reward of a promotional code.</summary>
public struct FirestoreRedemptionCodeReward
{
    public string? Type;

    public string? Value;
}
