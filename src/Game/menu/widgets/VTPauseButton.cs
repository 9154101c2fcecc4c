namespace Nettlerun.Game.Menu;

/// <summary>The kit's pause button, which the pause screen's resume control also uses.</summary>
public sealed class VTPauseButton : Nettlerun.Platformer.PauseButton
{
}
