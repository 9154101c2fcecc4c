using Nettlerun.Engine;

namespace Nettlerun.Game.Cloud;

/// <summary>Every authored promotional code.</summary>
public sealed class RedemptionCodeStorage
{
    public List<RedemptionCode> CodeList = new();

    public RedemptionCode? GetRedeemCode(string? code)
    {
        foreach (var entry in CodeList)
            if (entry.Code == code) return entry;
        return null;
    }

    /// <summary>True when no stored code has this text.</summary>
    public bool CheckIsCodeAvailable(string? code) => GetRedeemCode(code) is null;

    public List<RedemptionCode> GetRedeemCodesByKey(string? key)
    {
        var codes = new List<RedemptionCode>();
        foreach (var code in CodeList)
            if (code.Key == key) codes.Add(code);
        return codes;
    }

    /// <summary>Adds the code unless one with the same text is listed.</summary>
    public void AddRedemptionCode(RedemptionCode code)
    {
        foreach (var existing in CodeList)
        {
            if (existing.Code != code.Code) continue;
            Log.Info(">>> Generate code F : " + Nettlerun.Cloud.LogMask.Mask(code.Code));
            return;
        }
        CodeList.Add(code);
        Log.Info(">>> Generate code T : " + Nettlerun.Cloud.LogMask.Mask(code.Code));
    }
}
