namespace Nettlerun.Game.Core;

/// <summary>The kind of a shop entry, written by name into the catalogue's item category.</summary>
public enum ShopItemType
{
    Costume = 0,
    Emoticon = 1,
    Pillar = 2,
    Scoreboard = 3,
    Currency = 4,
    Frame = 5,
}
