using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>The season-pass panel's reward popup: tokens, coins and star tickets summed, items by name.</summary>
public sealed class SeasonPassRewardNotification : RewardNotification
{
    public GameObject? _seasonPassNotification;

    protected override GameObject? Popup => _seasonPassNotification;

    protected override bool IsCurrency(string kind) => kind is RewardString.Token or RewardString.Coin or RewardString.Ticket;

    protected override Sprite? Icon(string rewardType) => SeasonPassRewardSpriteProvider.GetRewardSprite(rewardType);
}
