using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>A short-lived effect object: it drifts, fades and removes itself.</summary>
public sealed class EffectLifetime : Behaviour
{
    public float Lifetime = 0.8f;
    public Vector2 Drift = new(0, 1f);
    public float Grow;

    /// <summary>Hides rather than removes itself at the end, for an effect kept and shown again.</summary>
    public bool Reuse;

    private float age;
    private Renderer? shown;
    private Color start;
    private Vector3 startScale;

    protected override void Start()
    {
        shown = GetComponent<Renderer>();
        if (shown is not null) start = shown.Color;
        startScale = Transform.LocalScale;
    }

    // Shown again, a kept effect plays from its start.
    protected override void OnEnable()
    {
        if (age == 0) return;
        age = 0;
        Transform.LocalScale = startScale;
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
        if (Reuse) GameObject.SetActive(false);
        // A pooled effect goes back to its pool; any other removes itself.
        else if (GetComponent<Platformer.PoolableObject>() is { } pooled) pooled.Destroy();
        else Objects.Destroy(GameObject);
    }
}
