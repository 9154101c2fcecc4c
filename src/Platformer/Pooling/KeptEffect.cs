using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// One poolable effect made from a template ahead of its use and shown again each time, so a hit, a death or a
/// blast in mid-play makes no object. Asked for while the kept one still plays, a fresh one is made as before
/// and removes itself. A field of the owner: the struct changes in place.
/// </summary>
public struct KeptEffect
{
    private Func<GameObject>? template;
    private GameObject? kept;
    private Vector3 madeScale;

    /// <summary>Makes the hidden effect of <paramref name="effect"/> unless it is already held.</summary>
    public void Prepare(Func<GameObject>? effect)
    {
        if (effect is null || Holds(effect)) return;
        var made = effect();
        // The effect's end hides a poolable object instead of removing it.
        if (made.GetComponent<PoolableObject>() is null) made.AddComponent<PoolableObject>();
        made.SetActive(false);
        template = effect;
        kept = made;
        madeScale = made.Transform.LocalScale;
    }

    /// <summary>The effect of <paramref name="effect"/> at the place; null without a template.</summary>
    public GameObject? Show(Func<GameObject>? effect, Vector3 position, float rotation = 0f, Vector3? scale = null)
    {
        if (effect is null) return null;
        Prepare(effect);
        var go = kept!;
        if (go.ActiveSelf) return ObjectTemplate.Spawn(effect, position, rotation, scale);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        // Effects may grow as they play: a reused one starts from the size it was made with.
        go.Transform.LocalScale = scale ?? madeScale;
        go.SetActive(true);
        return go;
    }

    /// <summary>Removes the kept object, for an owner that goes before its scene does.</summary>
    public void Drop()
    {
        if (kept is not null && kept.IsAlive()) Objects.Destroy(kept);
        kept = null;
        template = null;
    }

    private readonly bool Holds(Func<GameObject> effect)
        => template == effect && kept is { } o && o.IsAlive() && !o.IsDestroyPending;
}
