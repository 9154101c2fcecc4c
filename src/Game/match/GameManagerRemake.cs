namespace Nettlerun.Game.Match;

/// <summary>
/// The persistent game state. This part holds the app-wide flags, reset only by a new app start;
/// the rest of the object is declared with the match flow.
/// </summary>
public partial class GameManagerRemake
{
    /// <summary>Set by the title at every app start; the main menu clears it once its connection stage is done.</summary>
    public static bool FirstTimeOpeningApps { get; set; }

    /// <summary>A new player record was just created; the new-player notice clears it.</summary>
    public static bool IsNewPlayerLogin { get; set; }

    /// <summary>The daily reset asks the start-up notices to open the daily-reward board.</summary>
    public static bool ShowDailyReward { get; set; }

    /// <summary>Coin and experience gains are doubled while set.</summary>
    public static bool BuffDoubleRewardActive { get; set; }

    /// <summary>Season experience gains get half again while set.</summary>
    public static bool BuffEXPSeasonPassActive { get; set; }
}
