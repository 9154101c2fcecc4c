using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>The development arena's stand-in for the arenas' shockwave pool: a fresh ring at each failed stomp.</summary>
public sealed class ShockwaveSpawner : Behaviour, IShockwavePool
{
    public void PlayShockwaveAnim(Transform spawnPosition)
        => ObjectTemplate.Spawn(CharacterTemplates.ShockwaveEffect, spawnPosition.Position);
}
