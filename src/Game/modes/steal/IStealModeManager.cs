namespace Nettlerun.Game.Modes.Steal;

/// <summary>What the letters and the steal stomp need of the steal mode's manager (one per arena scene).</summary>
public interface IStealModeManager
{
    /// <summary>A player left the room, after the mode handled it (the letter box refreshes its player list).</summary>
    event Action? OnPlayerLeft;
}
