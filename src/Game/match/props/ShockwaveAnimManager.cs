using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>The arena's pool of shockwaves played where a stomp hits the ground; when all are busy none plays.</summary>
public class ShockwaveAnimManager : SceneSingleton<ShockwaveAnimManager>, IShockwavePool
{
    public ShockwaveAnimController[] shockwaveAnim = Array.Empty<ShockwaveAnimController>();

    public virtual void PlayShockwaveAnim(Transform spawnPosition)
    {
        for (int i = 0; i < shockwaveAnim.Length; i++)
        {
            var shockwave = shockwaveAnim[i];
            if (shockwave.GameObject.ActiveSelf) continue;
            shockwave.Transform.Position = spawnPosition.Position;
            shockwave.TurnOnAnimation();
            return;
        }
    }
}
