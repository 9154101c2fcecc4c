using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A weapon that fires pooled projectiles from its spawn position along its aim.</summary>
public class ProjectileWeapon : Weapon
{
    /// <summary>Where projectiles appear, relative to the weapon (x mirrored when the owner faces left).</summary>
    public Vector3 ProjectileSpawnOffset;

    public int ProjectilesPerShot = 1;

    public ObjectPooler? ObjectPooler { get; set; }

    public Vector3 SpawnPosition { get; protected set; }

    public override void Initialization()
    {
        base.Initialization();
        ObjectPooler ??= GetComponent<ObjectPooler>();
    }

    public override void WeaponUse()
    {
        base.WeaponUse();
        DetermineSpawnPosition();
        for (int i = 0; i < ProjectilesPerShot; i++) SpawnProjectile(SpawnPosition, true);
    }

    public virtual void DetermineSpawnPosition()
    {
        var offset = ProjectileSpawnOffset;
        if (Owner is not null && !Owner.IsFacingRight) offset.X = -offset.X;
        SpawnPosition = Transform.Position + offset;
    }

    /// <summary>Takes a projectile from the pool, places and launches it; null when the pool has none.</summary>
    public virtual GameObject? SpawnProjectile(Vector3 spawnPosition, bool triggerObjectActivation = true)
    {
        ObjectPooler ??= GetComponent<ObjectPooler>();
        var next = ObjectPooler?.GetPooledGameObject();
        if (next is null) return null;
        var poolable = next.GetComponent<PoolableObject>();
        if (poolable is null)
        {
            Log.Error(GameObject.Name + " is trying to spawn objects that don't have a PoolableObject component.");
            return null;
        }
        next.Transform.Position = spawnPosition;
        var projectile = next.GetComponent<Projectile>();
        if (projectile is not null)
        {
            projectile.SetWeapon(this);
            if (Owner is not null) projectile.SetOwner(Owner.GameObject);
            projectile.SetDirection(AimDirection, Owner is null || Owner.IsFacingRight);
        }
        if (triggerObjectActivation) next.SetActive(true);
        poolable.TriggerOnSpawnComplete();
        return next;
    }
}
