/*
 * Builds the titles for the end of a match and picks the candidates for each mode. Each factory
 * method creates a new Title from two texts and a MethodOption, and ForMode gathers a selection
 * into a new list, so callers share no instances through this class.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Content;

/// <summary>The end-of-match title assets and the set each mode's ranking draws from.</summary>
public static class MatchTitles
{
    public static Title StompMaster() => new("Stomp Master", "Most stomps", Title.MethodOption.CheckHighestStomp);

    public static Title Butterfingers() => new("Butterfingers", "Most falls", Title.MethodOption.CheckHighestFall);

    public static Title Doormat() => new("Doormat", "Stomped the most", Title.MethodOption.CheckHighestStomped);

    public static Title TileBreaker() => new("Tile Breaker", "Most letter tiles broken", Title.MethodOption.CheckHighestStompBox);

    public static Title HotPotato() => new("Hot Potato", "Most bomb passes", Title.MethodOption.CheckHighestBombTagged);

    public static Title ChestCracker() => new("Chest Cracker", "Most chests broken", Title.MethodOption.CheckHighestDestroyChest);

    public static Title TrophyThief() => new("Trophy Thief", "Most trophies stolen", Title.MethodOption.CheckHighestStealGrail);

    /// <summary>
    /// Uses the same CheckHaveNoScore option as GoodSport, but this one is in each list ForMode
    /// returns and GoodSport is in none.
    /// </summary>
    public static Title Pacifist() => new("Pacifist", "Touched nothing at all", Title.MethodOption.CheckHaveNoScore);

    /// <summary>Given when no title fits; never tested, it shows the score it holds.</summary>
    public static Title GoodSport() => new("Good Sport", "Played to the very end", Title.MethodOption.CheckHaveNoScore);

    /// <summary>
    /// Four titles are common to all arms; Steal adds TileBreaker, Bomb adds HotPotato, and Chest
    /// adds two, which makes six. A mode without an arm of its own gets just the common four.
    /// </summary>
    public static List<Title> ForMode(GameMode.Modes mode) => mode switch
    {
        GameMode.Modes.Steal => new() { StompMaster(), Butterfingers(), Doormat(), TileBreaker(), Pacifist() },
        GameMode.Modes.Bomb => new() { StompMaster(), Butterfingers(), Doormat(), HotPotato(), Pacifist() },
        GameMode.Modes.Chest => new() { StompMaster(), Butterfingers(), Doormat(), ChestCracker(), TrophyThief(), Pacifist() },
        _ => new() { StompMaster(), Butterfingers(), Doormat(), Pacifist() },
    };
}
