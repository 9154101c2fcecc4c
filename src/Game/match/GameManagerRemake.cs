using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>
/// The persistent game state. This part shows the app-wide flags (kept in <see cref="AppFlags"/>, where the
/// store and the start-up reach them too); the rest of the object is declared with the match flow.
/// </summary>
public partial class GameManagerRemake
{
    /// <summary>Set by the title at every app start; the main menu clears it once its connection stage is done.</summary>
    public static bool FirstTimeOpeningApps
    {
        get => AppFlags.FirstTimeOpeningApps;
        set => AppFlags.FirstTimeOpeningApps = value;
    }

    /// <summary>A new player record was just created; the new-player notice clears it.</summary>
    public static bool IsNewPlayerLogin
    {
        get => AppFlags.IsNewPlayerLogin;
        set => AppFlags.IsNewPlayerLogin = value;
    }

    /// <summary>The daily reset asks the start-up notices to open the daily-reward board.</summary>
    public static bool ShowDailyReward
    {
        get => AppFlags.ShowDailyReward;
        set => AppFlags.ShowDailyReward = value;
    }

    /// <summary>Coin and experience gains are doubled while set.</summary>
    public static bool BuffDoubleRewardActive
    {
        get => AppFlags.BuffDoubleRewardActive;
        set => AppFlags.BuffDoubleRewardActive = value;
    }

    /// <summary>Season experience gains get half again while set.</summary>
    public static bool BuffEXPSeasonPassActive
    {
        get => AppFlags.BuffEXPSeasonPassActive;
        set => AppFlags.BuffEXPSeasonPassActive = value;
    }
}
