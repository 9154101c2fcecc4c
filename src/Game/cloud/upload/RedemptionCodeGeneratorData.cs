namespace Nettlerun.Game.Cloud;

/// <summary>A batch of codes being made by the content tools: their length and count, rewards and what to write.</summary>
public sealed class RedemptionCodeGeneratorData
{
    public int CodeLength = 8;
    public int CodeAmount;
    public List<string> GeneratedCodeList = new();
    public List<RedemptionReward> RewardList = new();
    public List<RedemptionCode> CodeToWriteList = new();
    public RedemptionCodeStorage Storage = new();
    public DatabaseRedeemCodeManager? DBManager;

    /// <summary>A code is free when neither the storage nor this batch has it.</summary>
    public bool CheckIfCodeAvailable(string code) => Storage.CheckIsCodeAvailable(code) && !GeneratedCodeList.Contains(code);

    public List<RedemptionCode> GetCodeToWriteByKey(string? key) => Storage.GetRedeemCodesByKey(key);

    public static List<string> GetCodeList(IEnumerable<RedemptionCode> codes)
    {
        var texts = new List<string>();
        foreach (var code in codes)
            if (code.Code is not null) texts.Add(code.Code);
        return texts;
    }
}
