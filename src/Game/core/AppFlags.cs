namespace Nettlerun.Game.Core;

/// <summary>
/// The app-wide flags, reset only by a new app start. They live below the scenes so the start-up, the store
/// and the match all reach them; <c>GameManagerRemake</c> shows them under its own names.
/// </summary>
public static class AppFlags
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

    /// <summary>The player just left an online room.</summary>
    public static bool FromRankScene { get; set; }

    /// <summary>The feedback reward was granted; the menu shows its notice.</summary>
    public static bool ShowFeedbackNotif { get; set; }
}
