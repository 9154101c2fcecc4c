/*
 * Lists the entry kinds; Reward.GetType throws for Character, which has no class.
 */
namespace Nettlerun.Game.LiveOps.Daily;

public enum RewardType
{
    StarTicket = 0,
    Coin = 1,
    Costume = 2,
    Character = 3,
    Bundle = 4,
    Avatar = 5,
    AvatarFrame = 6,
    Emoticon = 7,
    Podium = 8,
    Scoreboard = 9,
}
