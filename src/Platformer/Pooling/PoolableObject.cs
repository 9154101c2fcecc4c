using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Marks an object as reusable by a pool: it goes back (is deactivated) when its life time ends.</summary>
public class PoolableObject : Behaviour
{
    /// <summary>Seconds an object lives once taken from the pool; 0 or less lives until destroyed.</summary>
    public float LifeTime;

    public event Action<PoolableObject>? OnSpawnComplete;

    public int TimesSpawned { get; private set; }

    private double dieAt = -1;

    protected override void OnEnable()
    {
        TimesSpawned++;
        dieAt = LifeTime > 0 ? Runtime.Time.Time + LifeTime : -1;
    }

    protected override void Update()
    {
        if (dieAt >= 0 && Runtime.Time.Time >= dieAt) Destroy();
    }

    /// <summary>Returns the object to its pool.</summary>
    public virtual void Destroy() => GameObject.SetActive(false);

    public virtual void TriggerOnSpawnComplete() => OnSpawnComplete?.Invoke(this);
}
