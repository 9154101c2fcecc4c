using Nettlerun.Engine;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.LiveOps.Events;

/// <summary>One entry of the event reward popup, with the event's reward icons.</summary>
public sealed class EventRewardNotifComp : RewardNotifComp
{
    protected override Sprite? GetRewardSprite(string rewardType) => EventRewardSpriteProvider.GetRewardSprite(rewardType);
}
