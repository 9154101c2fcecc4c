/*
 * Grants its rewards in list order and answers true if at least one of them did; an empty bundle
 * answers false.
 */
using Nettlerun.Engine;
using Newtonsoft.Json;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>Several rewards taken together: all granted, then one save.</summary>
public sealed class BundleReward : Reward
{
    [JsonProperty("bundle")]
    public List<Reward> _rewards = new();

    public override bool Grant()
    {
        Log.Info("Bundle Rewawrd Claimed : ");
        bool any = false;
        foreach (var entry in _rewards)
        {
            if (entry is null) continue;
            Log.Info("item");
            // Unlike ||, |= still calls Grant after an earlier true.
            any |= entry.Grant();
        }
        return any;
    }
}
