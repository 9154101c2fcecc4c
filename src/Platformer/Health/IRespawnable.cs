namespace Nettlerun.Platformer;

/// <summary>Told when a player respawns at a checkpoint.</summary>
public interface IRespawnable
{
    void OnPlayerRespawn(Checkpoint checkpoint, Character player);
}
