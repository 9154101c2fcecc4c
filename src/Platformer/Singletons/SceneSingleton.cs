using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// A component that exists once per scene: the accessor returns the stored instance, else one found in the
/// scene, else a new object named after the type.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>, new()
{
    private protected static T? instance;

    public static bool HasInstance => Current() is not null;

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

    /// <summary>The stored instance when it is alive and belongs to the running engine.</summary>
    private protected static T? Current()
        => instance.IsAlive() && !instance.GameObject.IsDestroyed && instance.Runtime == EngineRuntime.Current ? instance : null;

    protected override void Awake()
    {
        if (Current() is null) instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
