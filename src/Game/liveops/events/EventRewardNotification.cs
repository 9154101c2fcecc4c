using Nettlerun.Engine;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.LiveOps.Events;

/// <summary>The event panel's reward popup: event points, coins, event currency and star tickets summed, items by name.</summary>
public sealed class EventRewardNotification : RewardNotification
{
    public GameObject? _eventNotification;

    protected override GameObject? Popup => _eventNotification;

    protected override bool IsCurrency(string kind)
        => kind is EventRewardSpriteProvider.EventPoint or RewardString.Coin or EventRewardSpriteProvider.EventCurrency or RewardString.Ticket or RewardString.Point;

    protected override Sprite? Icon(string rewardType) => EventRewardSpriteProvider.GetRewardSprite(rewardType);
}
