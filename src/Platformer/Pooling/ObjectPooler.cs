using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Base of object pools: hands out inactive objects for reuse.</summary>
public abstract class ObjectPooler : Behaviour
{
    public bool PoolCanExpand = true;

    // Templates are set after the component is added, so the pool fills at start (or on first use).
    protected override void Start() => FillObjectPool();

    public abstract void FillObjectPool();

    /// <summary>An inactive object of the pool, or null when none is free and the pool may not grow.</summary>
    public abstract GameObject? GetPooledGameObject();
}
