using Nettlerun.Game.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>One day's reward of the calendar; the entry's "type" picks the class.</summary>
public abstract class Reward
{
    private static readonly Dictionary<Type, RewardType> _typeToSubType = new()
    {
        [typeof(StarTicketReward)] = RewardType.StarTicket,
        [typeof(CoinReward)] = RewardType.Coin,
        [typeof(CostumeReward)] = RewardType.Costume,
        [typeof(BundleReward)] = RewardType.Bundle,
        [typeof(AvatarReward)] = RewardType.Avatar,
        [typeof(AvatarFrameReward)] = RewardType.AvatarFrame,
        [typeof(EmoticonReward)] = RewardType.Emoticon,
        [typeof(PodiumReward)] = RewardType.Podium,
        [typeof(ScoreboardReward)] = RewardType.Scoreboard,
    };

    private static readonly Dictionary<RewardType, Type> _subTypeToType = _typeToSubType.ToDictionary(static p => p.Value, static p => p.Key);

    [JsonConverter(typeof(StringEnumConverter))]
    public RewardType type;
    public string? spriteId;
    public string? claimDescription;
    public int claimDescriptionTxtSize;
    public string? shortDescription;
    public int shortDescriptionTxtSize;
    public int iconWidth;
    public int iconHeight;

    public RewardType GetRewardType() => _typeToSubType[GetType()];

    /// <summary>The entry class of a type; there is none for Character.</summary>
    public static Type GetType(RewardType rewardType)
        => _subTypeToType.TryGetValue(rewardType, out var type) ? type : throw new InvalidOperationException("invalid object");

    public string? GetSpriteId() => spriteId;

    public string? GetClaimDescription() => claimDescription;

    public int GetClaimDescriptionTxtSize() => claimDescriptionTxtSize;

    public string? GetShortDescription() => shortDescription;

    public int GetShortDescriptionTxtSize() => shortDescriptionTxtSize;

    public int GetIconWidth() => iconWidth;

    public int GetIconHeight() => iconHeight;

    /// <summary>Grants the reward, marks today taken and saves once; false when there was nothing to grant.</summary>
    public virtual bool ClaimReward()
    {
        if (!Grant()) return false;
        DataManager.SetIsDailyRewardClaimed(true);
        SaveManager.SaveData();
        return true;
    }

    /// <summary>Adds the reward to the record in memory; false when there was nothing to grant.</summary>
    public abstract bool Grant();
}
