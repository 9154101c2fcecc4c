using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>One entry of the season-pass reward popup, with the season's reward icons.</summary>
public sealed class SeasonPassRewardNotifComp : RewardNotifComp
{
    protected override Sprite? GetRewardSprite(string rewardType) => SeasonPassRewardSpriteProvider.GetRewardSprite(rewardType);
}
