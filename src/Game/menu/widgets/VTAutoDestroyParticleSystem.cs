using Nettlerun.Platformer;

namespace Nettlerun.Game.Menu;

/// <summary>A self-removing effect that, by default, stays while it is attached to something.</summary>
public sealed class VTAutoDestroyParticleSystem : AutoDestroyParticleSystem
{
    public bool isDestroyWhenWithoutParent = true;

    protected override void DestroyParticleSystem()
    {
        if (!isDestroyWhenWithoutParent)
        {
            base.DestroyParticleSystem();
            return;
        }
        if (Transform.Parent is null) Nettlerun.Engine.Objects.Destroy(GameObject);
    }
}
