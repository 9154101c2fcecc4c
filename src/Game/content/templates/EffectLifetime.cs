using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>A short-lived effect object: it drifts, fades and removes itself.</summary>
public sealed class EffectLifetime : Behaviour
{
    public float Lifetime = 0.8f;
    public Vector2 Drift = new(0, 1f);
    public float Grow;

    private float age;
    private Renderer? shown;
    private Color start;

    protected override void Start()
    {
        shown = GetComponent<Renderer>();
        if (shown is not null) start = shown.Color;
    }

    // Shown again, a kept effect plays from its start; whoever shows it places and sizes it.
    protected override void OnEnable()
    {
        if (age == 0) return;
        age = 0;
        if (shown is not null) shown.Color = start;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        Transform.Position += new Vector3(Drift * dt, 0);
        if (Grow != 0) Transform.LocalScale += new Vector3(Grow * dt, Grow * dt, 0);
        if (shown is not null) shown.Color = start.WithAlpha(start.A * MathF.Max(0, 1 - age / Lifetime));
        if (age < Lifetime) return;
        // A pooled or kept effect goes back to its pool; any other removes itself.
        if (GetComponent<Platformer.PoolableObject>() is { } pooled) pooled.Destroy();
        else Objects.Destroy(GameObject);
    }
}
