using Nettlerun.Engine;

namespace Nettlerun.Game.Menu;

/// <summary>Removes an effect's object at the end of its animation.</summary>
public sealed class EffectDestroy : Behaviour
{
    public void DestroyEffect() => Objects.Destroy(GameObject);
}
