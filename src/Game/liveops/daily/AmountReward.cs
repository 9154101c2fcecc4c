using Newtonsoft.Json;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>A reward of so many of a currency.</summary>
public abstract class AmountReward : Reward
{
    [JsonProperty("amount")]
    public int _amount;
}
