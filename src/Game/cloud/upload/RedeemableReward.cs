namespace Nettlerun.Game.Cloud;

/// <summary>What a promotional code gives; the value name is written into the published reward's type.</summary>
public enum RedeemableReward
{
    Costume = 0,
    Coin = 1,
    StarTicket = 2,
    Avatar = 3,
    Frame = 4,
    Pillar = 5,
    Emoticon = 6,
    Scoreboard = 7,
    Buff = 8,
}
