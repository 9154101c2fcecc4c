/*
 * Decides whether GameManager.Pause also shows the pause screen; time stops either way.
 */
namespace Nettlerun.Platformer;

public enum PauseMethods { PauseMenu, NoPauseMenu }
