using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>An effect object that removes itself (or its parent) once its effect has played.</summary>
public class AutoDestroyParticleSystem : Behaviour
{
    /// <summary>Seconds the effect plays before it is removed.</summary>
    public float Lifetime = 1f;

    public bool DestroyParent;

    private double destroyAt;

    protected override void OnEnable() => destroyAt = Runtime.Time.Time + Lifetime;

    protected override void Update()
    {
        if (Runtime.Time.Time >= destroyAt) DestroyParticleSystem();
    }

    /// <summary>The destroy hook.</summary>
    protected virtual void DestroyParticleSystem()
    {
        var target = DestroyParent && Transform.Parent is not null ? Transform.Parent.GameObject : GameObject;
        Objects.Destroy(target);
        Enabled = false;
    }
}
