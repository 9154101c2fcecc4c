using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Base of object pools: hands out inactive objects for reuse.</summary>
public abstract class ObjectPooler : Behaviour
{
    public bool PoolCanExpand = true;

    protected override void Awake() => FillObjectPool();

    public abstract void FillObjectPool();

    /// <summary>An inactive object of the pool, or null when none is free and the pool may not grow.</summary>
    public abstract GameObject? GetPooledGameObject();
}
