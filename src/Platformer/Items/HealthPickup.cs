using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Gives health to the picker, up to its maximum.</summary>
public class HealthPickup : PickableItem
{
    public int HealthToGive = 10;

    /// <summary>A picker already at full health leaves the pickup where it is.</summary>
    public bool OnlyPickableIfNotFull = true;

    protected override bool CheckIfPickable()
    {
        if (!base.CheckIfPickable()) return false;
        var health = pickingObject!.GetComponentInParent<Health>();
        if (health is null) return false;
        return !OnlyPickableIfNotFull || health.CurrentHealth < health.MaximumHealth;
    }

    protected override void Pick(GameObject picker)
        => picker.GetComponentInParent<Health>()?.GetHealth(HealthToGive, GameObject);
}
