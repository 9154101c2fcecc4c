namespace Nettlerun.Platformer;

/// <summary>A spawn point: respawns characters here facing its direction and tells its listeners.</summary>
public class Checkpoint : Nettlerun.Engine.Behaviour
{
    public Character.FacingDirections FacingDirection = Character.FacingDirections.Right;

    /// <summary>Objects that come back when a player respawns here; created on first assignment.</summary>
    protected List<IRespawnable>? listeners;

    public virtual void SpawnPlayer(Character player)
    {
        player.RespawnAt(Transform, FacingDirection);
        if (listeners is null) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i].OnPlayerRespawn(this, player);
    }

    public virtual void AssignObjectToCheckpoint(IRespawnable listener)
    {
        listeners ??= new List<IRespawnable>();
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }
}
