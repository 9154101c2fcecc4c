using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>Pays one season level or event milestone reward into the player record, in memory; the claim saves.</summary>
public static class RewardGrant
{
    public const string SeasonRewardCurrency = "SeasonReward";
    public const string EventRewardCurrency = "EventReward";

    /// <summary>
    /// Grants the reward and gives the amount actually credited (coins with the double-reward buff included).
    /// A kind the track does not know, or an item kind without an id, grants nothing and is refused.
    /// </summary>
    public static bool TryGrant(string? rewardType, int amount, bool eventTrack, out int credited)
    {
        credited = 0;
        string kind = RewardString.Kind(rewardType);
        switch (kind)
        {
            case RewardString.Token when !eventTrack:
                DataManager.AddSeasonPassToken(amount);
                credited = amount;
                return true;
            case RewardString.Point when eventTrack:
                DataManager.AddEventPoint(amount);
                credited = amount;
                return true;
            case RewardString.Coin:
                int before = DataManager.GetCoin();
                DataManager.AddCoin(amount);
                credited = DataManager.GetCoin() - before;
                return true;
            case RewardString.Ticket:
                DataManager.AddStarTicket(amount);
                credited = amount;
                return true;
        }
        string itemId = RewardString.ItemId(rewardType);
        if (!RewardString.IsItemKind(kind) || itemId.Length == 0)
        {
            Log.Warning("Reward \"" + rewardType + "\" is of no kind this track grants; nothing claimed.");
            return false;
        }
        // Recorded even for an owned item: the owned lists ignore the duplicate.
        DataManager.AddProductTransaction(itemId, Timestamp(), eventTrack ? EventRewardCurrency : SeasonRewardCurrency, 0);
        switch (kind)
        {
            case RewardString.Costume: DataManager.AddPurchasedCostume(itemId); break;
            case RewardString.Avatar: DataManager.AddPurchasedAvatar(itemId); break;
            case RewardString.AvatarFrame: DataManager.AddPurchasedAvatarFrameList(itemId); break;
            case RewardString.Podium: DataManager.AddPurchasedPodiumList(itemId); break;
            default: DataManager.AddPurchasedScoreboardList(itemId); break;
        }
        credited = amount;
        return true;
    }

    /// <summary>The UTC moment as the invariant general text, readable on any machine.</summary>
    public static string Timestamp() => TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture);
}
