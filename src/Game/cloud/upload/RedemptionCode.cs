namespace Nettlerun.Game.Cloud;

/// <summary>The authored description of one promotional code.</summary>
public sealed class RedemptionCode
{
    public string Code = string.Empty;

    /// <summary>The batch the code belongs to.</summary>
    public string Key = string.Empty;

    /// <summary>Publish <see cref="ExpirationDate"/>; when clear, a code already published keeps its stored date.</summary>
    public bool UpdateDate;

    public string ExpirationDate = "04/04/2021 05:00:00 AM";
    public int MaxClaim;
    public List<RedemptionReward> RewardList = new();
}
