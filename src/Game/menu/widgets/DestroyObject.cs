using Nettlerun.Engine;

namespace Nettlerun.Game.Menu;

/// <summary>Removes its object when an animation event or button says so.</summary>
public sealed class DestroyObject : Behaviour
{
    public void DestroyTheObject() => Objects.Destroy(GameObject);
}
