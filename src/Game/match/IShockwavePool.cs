using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>The arena's pool of landing shockwaves, played where a stomp hits the ground.</summary>
public interface IShockwavePool
{
    void PlayShockwaveAnim(Transform spawnPosition);
}
