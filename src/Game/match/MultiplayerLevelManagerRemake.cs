using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// The arena's level manager. This part holds the start signal the controls wait for; the match flow
/// (spawning, freezing, the countdown) is declared with the match set-up.
/// </summary>
public partial class MultiplayerLevelManagerRemake : MultiplayerLevelManager
{
    /// <summary>Raised on the room master when every player is ready and the match starts.</summary>
    public static event Action? OnStartOnlineMultiplayer;

    /// <summary>Tells the subscribers that the match starts.</summary>
    public static void RaiseStartOnlineMultiplayer() => OnStartOnlineMultiplayer?.Invoke();
}
