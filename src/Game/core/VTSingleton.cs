using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>
/// Base of the service components that exist once for the whole run: the first instance survives scene loads,
/// later copies destroy their objects, and <see cref="Instance"/> finds or creates one on demand.
/// </summary>
public abstract class VTSingleton<T> : Behaviour where T : VTSingleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (IsLive(_instance)) return _instance!;
            _instance = Objects.FindObjectOfType<T>();
            if (_instance is not null) return _instance;
            var holder = new GameObject(typeof(T).FullName ?? typeof(T).Name);
            // Adding the component runs its creation hook, which stores it and keeps it across scene loads.
            var created = holder.AddComponent<T>();
            _instance ??= created;
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!IsLive(_instance))
        {
            _instance = (T)this;
            Objects.DontDestroyOnLoad(GameObject);
            return;
        }
        if (!ReferenceEquals(_instance, this)) Objects.Destroy(GameObject);
    }

    // An instance left over from another engine runtime (tests run several) counts as absent.
    private static bool IsLive(T? instance)
        => instance.IsAlive() && !instance.IsDestroyPending && !instance.GameObject.IsDestroyPending
           && instance.Runtime == EngineRuntime.Current;
}
