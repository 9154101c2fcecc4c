/*
 * Fills a list with inactive copies from a factory and hands out the first live, inactive one, so
 * a caller has to activate a copy before asking again or it gets the same one.
 */
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A pool of copies of one template, created up front and reused.</summary>
public class SimpleObjectPooler : ObjectPooler
{
    public Func<GameObject>? GameObjectToPool;

    public int PoolSize = 10;

    protected readonly List<GameObject> pooledGameObjects = new();

    public IReadOnlyList<GameObject> PooledGameObjects => pooledGameObjects;

    public override void FillObjectPool()
    {
        if (GameObjectToPool is null) return;
        while (pooledGameObjects.Count < PoolSize) AddOneObjectToThePool();
    }

    protected virtual GameObject? AddOneObjectToThePool()
    {
        if (GameObjectToPool is null) return null;
        var go = GameObjectToPool();
        go.SetActive(false);
        // The count is read before the add, so the first copy's name ends in -0.
        go.Name = GameObject.Name + "-" + go.Name + "-" + pooledGameObjects.Count;
        pooledGameObjects.Add(go);
        return go;
    }

    public override GameObject? GetPooledGameObject()
    {
        if (pooledGameObjects.Count == 0) FillObjectPool();
        for (int i = 0; i < pooledGameObjects.Count; i++)
        {
            var go = pooledGameObjects[i];
            if (go.IsAlive() && !go.ActiveSelf) return go;
        }
        // With no copy free, the pool grows past PoolSize, or yields null if it can't expand or
        // has no factory.
        return PoolCanExpand ? AddOneObjectToThePool() : null;
    }
}
