/*
 * Selects what an EngineEvent requests or reports; a default value reads as LevelStart.
 */
namespace Nettlerun.Platformer;

public enum EngineEventTypes
{
    LevelStart,
    LevelComplete,
    LevelEnd,
    Pause,
    UnPause,
    PlayerDeath,
    RespawnStarted,
    RespawnComplete,
    GameOver,
    SpawnCharacterStarts,
    SpawnComplete,
}
