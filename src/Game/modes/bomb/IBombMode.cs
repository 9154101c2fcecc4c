namespace Nettlerun.Game.Modes.Bomb;

/// <summary>
/// What the bomb, its look and the bomb stomp need of the bomb mode's rules: the countdown the room master
/// last pushed and the moment a new bomb is handed out. The mode manager implements it.
/// </summary>
public interface IBombMode
{
    /// <summary>Raised on the room master each time a new bomb is handed out.</summary>
    event Action? BombSpawned;

    int GetCurrentCountdown();

    /// <summary>The master pushes the remaining seconds to every client; elsewhere nothing happens.</summary>
    void SetCurrentCountdown(int countdown);
}
