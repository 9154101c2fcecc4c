using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>A spawn point of the arena; online the character's respawn there is broadcast by its owner.</summary>
public class CheckpointOnline : Checkpoint
{
    public override void SpawnPlayer(Character player)
    {
        listeners ??= new List<IRespawnable>();
        base.SpawnPlayer(player);
    }
}
