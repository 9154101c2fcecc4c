/*
 * Root of the catalogue JSON, which SaveManager deserializes and passes whole to
 * DataManager.SetServerData; a list the JSON omits stays null even after loading.
 */
namespace Nettlerun.Game.Core;

/// <summary>The downloaded catalogue; every list is absent until loaded.</summary>
public sealed class ServerData
{
    public List<CostumeData>? Costume { get; set; }

    public List<LevelData>? Levels { get; set; }

    public List<ShopItemsData>? ShopItemList { get; set; }

    public List<SeasonPassData>? SeasonPass { get; set; }

    public List<PillarData>? Pillar { get; set; }

    public List<ScoreboardData>? Scoreboard { get; set; }

    public List<EventData>? Events { get; set; }
}
