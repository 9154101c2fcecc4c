namespace Nettlerun.Game.Cloud;

/// <summary>One "REDEMPTION_CODE" document; a negative MaxClaim means unlimited uses.</summary>
public struct FirestoreRedemptionCodeServerData
{
    public string? Code;

    public string? Key;

    public DateTime ExpirationDate;

    public int MaxClaim;

    public List<FirestoreRedemptionCodeReward>? RewardList;
}
