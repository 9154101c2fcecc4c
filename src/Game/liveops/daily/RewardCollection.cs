using Newtonsoft.Json;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>One published calendar: its start and a reward per day, day 1 first.</summary>
public sealed class RewardCollection
{
    [JsonProperty("startTime")]
    public string? _startTime;

    [JsonProperty("rewards")]
    public List<Reward> _rewards = new();

    public List<Reward> GetRewards() => _rewards;

    public int GetTotalReward() => _rewards.Count;

    public string? GetStartTime() => _startTime;

    /// <summary>Takes the day's reward; false when the day is outside the calendar or nothing was granted.</summary>
    public bool ClaimReward(int rewardIndex)
    {
        if (rewardIndex < 0 || rewardIndex >= _rewards.Count || _rewards[rewardIndex] is not { } reward) return false;
        return reward.ClaimReward();
    }
}
