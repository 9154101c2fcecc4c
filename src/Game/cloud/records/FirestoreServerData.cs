namespace Nettlerun.Game.Cloud;

/// <summary>The client's copy of the whole catalogue, one list per collection; absent until that collection arrives.</summary>
public struct FirestoreServerData
{
    public List<FirestoreShopItemsData>? ShopItemList;

    public List<FirestoreCostumeData>? Costume;

    public List<FirestorePillarData>? Pillar;

    public List<FirestoreScoreboardData>? Scoreboard;

    public List<FirestoreLevelData>? Levels;

    public List<FirestoreSeasonPassData>? SeasonPass;

    public List<FirestoreEventData>? Events;
}
