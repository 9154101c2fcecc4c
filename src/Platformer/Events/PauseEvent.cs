namespace Nettlerun.Platformer;

/// <summary>Raised by the game manager after the game was paused or resumed.</summary>
public readonly record struct PauseEvent(bool Paused);
