using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A singleton that survives scene loads; later copies destroy themselves.</summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            var found = Current();
            if (found is not null) return found;
            found = Objects.FindObjectOfType<T>(includeInactive: true);
            if (found is null)
            {
                var go = new GameObject(typeof(T).Name);
                found = go.AddComponent<T>();
            }
            instance = found;
            return found;
        }
    }

    public static bool HasInstance => Current() is not null;

    private static T? Current()
        => instance.IsAlive() && !instance.GameObject.IsDestroyed && instance.Runtime == EngineRuntime.Current ? instance : null;

    protected override void Awake()
    {
        var existing = Current();
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            Objects.Destroy(GameObject);
            return;
        }
        instance = (T)this;
        Objects.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
