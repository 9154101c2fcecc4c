using Nettlerun.Game.Core;
using Newtonsoft.Json;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>The daily-reward calendar of the remote key "daily_reward_data": collections in list order.</summary>
public sealed class DailyRewardData
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Converters = { new DailyRewardJsonConverter() },
        MissingMemberHandling = MissingMemberHandling.Ignore,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    [JsonProperty("rewardData")]
    public List<RewardCollection> _rewards = new();

    /// <summary>Parses the calendar text; throws when an entry cannot be read (no or an unknown "type").</summary>
    public static DailyRewardData? Parse(string json) => JsonConvert.DeserializeObject<DailyRewardData>(json, Settings);

    /// <summary>The last collection in list order whose start is strictly before now; none when none has started.</summary>
    public RewardCollection? GetCurrentReward(DateTime now)
    {
        RewardCollection? current = null;
        foreach (var collection in _rewards)
        {
            if (collection is null) continue;
            if (TimeManager.StringToDate(collection._startTime ?? string.Empty) < now) current = collection;
        }
        return current;
    }
}
