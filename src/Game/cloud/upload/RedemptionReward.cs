namespace Nettlerun.Game.Cloud;

/// <summary>One reward of a promotional code.</summary>
public sealed class RedemptionReward
{
    public RedeemableReward Type;
    public string Value = string.Empty;
}
