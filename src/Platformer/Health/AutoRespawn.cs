using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Brings a killed object back: after a delay, and/or when a player respawns at a checkpoint.
/// While dead the object's other behaviours are off, so it neither shows nor collides.
/// </summary>
public class AutoRespawn : Behaviour, IRespawnable
{
    public bool RespawnOnPlayerRespawn = true;

    /// <summary>Seconds before the object comes back by itself; 0 or less waits for a player respawn.</summary>
    public float AutoRespawnDuration;

    public Action? OnRevive;

    public bool Dead { get; protected set; }

    private double reviveAt = -1;
    private readonly List<Behaviour> disabled = new(8);

    // Sized once its siblings are all added, so the first kill of a match does not grow the list.
    protected override void Start() => disabled.EnsureCapacity(GameObject.Components.Count);

    /// <summary>Switches the object's behaviours off until it revives.</summary>
    public virtual void Kill()
    {
        if (Dead) return;
        Dead = true;
        disabled.Clear();
        // By index: the list's interface would box an enumerator on every kill.
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b == this || !b.Enabled) continue;
            b.Enabled = false;
            disabled.Add(b);
        }
        reviveAt = AutoRespawnDuration > 0 ? Runtime.Time.Time + AutoRespawnDuration : -1;
    }

    public virtual void Revive()
    {
        if (!Dead) return;
        Dead = false;
        reviveAt = -1;
        foreach (var b in disabled)
            if (b.IsAlive()) b.Enabled = true;
        disabled.Clear();
        GetComponent<Health>()?.Revive();
        OnRevive?.Invoke();
    }

    protected override void Update()
    {
        if (Dead && reviveAt >= 0 && Runtime.Time.Time >= reviveAt) Revive();
    }

    public virtual void OnPlayerRespawn(Checkpoint checkpoint, Character player)
    {
        if (RespawnOnPlayerRespawn) Revive();
    }
}
