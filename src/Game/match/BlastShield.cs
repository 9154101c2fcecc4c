using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>A shield that, switched off with strength left, finds the players around it.</summary>
public class BlastShield : Shield
{
    public Transform? center;
    public float radius = 2f;
    public GameObject? parent;

    private readonly List<Collider2D> hits = new(8);

    /// <summary>The players the last blast found.</summary>
    public List<GameObject> LastBlastTargets { get; } = new(4);

    public override void Prepare()
    {
        _initialShieldHealth = 30f;
        base.Prepare();
        if (parent is not null) center = parent.Transform;
    }

    public override void ToggleOnOff(bool state)
    {
        base.ToggleOnOff(state);
        if (!state && currentShieldHealth > 0) Blasting();
    }

    public void SetCenterParent(Transform center, GameObject parent)
    {
        this.center = center;
        this.parent = parent;
    }

    /// <summary>Collects the other players within the radius; what a blast does to them is not decided yet.</summary>
    public void Blasting()
    {
        LastBlastTargets.Clear();
        if (center is null) return;
        hits.Clear();
        var p = center.Position;
        PhysicsWorld2D.Of(Runtime).OverlapCircleAll(new System.Numerics.Vector2(p.X, p.Y), radius, hits);
        foreach (var hit in hits)
        {
            if (!hit.CompareTag("Player")) continue;
            var root = hit.GameObject;
            if (root == parent || LastBlastTargets.Contains(root)) continue;
            LastBlastTargets.Add(root);
        }
    }
}
