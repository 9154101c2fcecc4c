/*
 * Keeps the first live instance across scene loads: a later copy destroys its whole GameObject and
 * returns before it can replace the static instance that Current reads.
 */
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A singleton that survives scene loads; later copies destroy themselves.</summary>
public abstract class PersistentSingleton<T> : SceneSingleton<T> where T : PersistentSingleton<T>, new()
{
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
}
