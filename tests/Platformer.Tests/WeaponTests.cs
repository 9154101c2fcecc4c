/*
 * Tests projectile weapons, their object pools, an AI that shoots on sight and a fused bomb.
 * Bullet is the template for pooled projectiles, and Gun wires a pool to a weapon in an arena
 * without ground. A shot takes an inactive object from the pool, activates it and lets it fly
 * until its lifetime returns it. The tests therefore depend on frame timing, on which objects are
 * active and on the layers that damage is aimed at.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class WeaponTests
{
    private static GameObject Bullet()
    {
        var go = new GameObject("Bullet") { Layer = KitArena.HazardLayer };
        var c = go.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(0.2f, 0.2f);
        // At 10 units a second, half a second of life gives a range of about 5 units.
        go.AddComponent<PoolableObject>().LifeTime = 0.5f;
        go.AddComponent<Projectile>().Speed = 10f;
        var damage = go.AddComponent<DamageOnTouch>();
        damage.TargetLayerMask = LayerMask.FromLayer(KitArena.PlayerLayer);
        damage.DamageCaused = 2;
        return go;
    }

    private static (KitArena Arena, ProjectileWeapon Weapon, SimpleObjectPooler Pool) Gun(Func<GameObject> template, int poolSize, bool canExpand)
    {
        var arena = new KitArena(withGround: false);
        var go = new GameObject("Gun");
        var pool = go.AddComponent<SimpleObjectPooler>();
        pool.GameObjectToPool = template;
        pool.PoolSize = poolSize;
        pool.PoolCanExpand = canExpand;
        // Filling has to follow the template and size settings. Doing it here lets a test spawn at
        // once, without stepping a frame first.
        pool.FillObjectPool();
        var weapon = go.AddComponent<ProjectileWeapon>();
        weapon.TimeBetweenUses = 0.2f;
        weapon.ObjectPooler = pool;
        return (arena, weapon, pool);
    }

    [Theory]
    [InlineData(true)] // put away before it ever flew, as a pool fills itself
    [InlineData(false)] // flew straight from creation
    public void AProjectileStartsEverySpawnAtItsConfiguredSpeed(bool pooledBeforeFlight)
    {
        var arena = new KitArena(withGround: false);
        var bullet = Bullet();
        var projectile = bullet.GetComponent<Projectile>()!;
        projectile.Speed = 25f;
        projectile.Acceleration = 30f;
        // Switched off before any frame has run, so the projectile's first flight begins with the
        // activation below.
        if (pooledBeforeFlight) bullet.SetActive(false);
        arena.Step(2);
        if (pooledBeforeFlight)
        {
            bullet.SetActive(true);
            Assert.Equal(25f, projectile.Speed);
            arena.Step(2);
        }
        // An acceleration of 30 adds about 0.5 per frame, so any flight pushes the speed past 25.
        // Reactivation must undo that growth, or speeds would creep up with each reuse.
        Assert.True(projectile.Speed > 25f);

        bullet.SetActive(false);
        arena.Step();
        bullet.SetActive(true);
        Assert.Equal(25f, projectile.Speed);
    }

    [Fact]
    public void PooledProjectilesFlyAndAreReusedAfterTheirLifeTime()
    {
        var (arena, weapon, pool) = Gun(Bullet, 2, canExpand: false);
        weapon.WeaponInputStart();
        arena.Step(2);
        var first = pool.PooledGameObjects[0];
        Assert.True(first.ActiveSelf);
        // A frame of flight covers about 0.17 units, so passing 0.2 takes more than one.
        Assert.True(first.Transform.Position.X > 0.2f);

        arena.StepSeconds(1.5f);
        weapon.WeaponInputStop();
        Assert.Equal(2, pool.PooledGameObjects.Count);
        Assert.True(weapon.UseCount >= 6);
        // Uses come 0.2 seconds apart and a bullet is out for 0.5. The one fired at 0 is thus free
        // again for the uses near 0.6 and 1.2, which makes three spawns. Two bullets serve all the
        // uses because the pool cannot grow.
        Assert.True(first.GetComponent<PoolableObject>()!.TimesSpawned >= 3);
    }

    [Fact]
    public void AnEmptyPoolSpawnsNothingAndAnUnpoolableTemplateIsRefusedWithAnError()
    {
        var (_, weapon, _) = Gun(Bullet, 1, canExpand: false);
        Assert.NotNull(weapon.SpawnProjectile(Vector3.Zero));
        // No frame has passed, so the single bullet is still in use, and a pool that may not
        // expand returns null.
        Assert.Null(weapon.SpawnProjectile(Vector3.Zero));

        // The template has no PoolableObject, which the weapon reports as an error naming its own
        // object, Gun, and answers with null.
        var (_, plain, _) = Gun(() => new GameObject("Rock"), 1, canExpand: false);
        string? error = null;
        Action<LogLevel, string> onLog = (level, text) => { if (level == LogLevel.Error) error = text; };
        Log.MessageLogged += onLog;
        Assert.Null(plain.SpawnProjectile(Vector3.Zero));
        Log.MessageLogged -= onLog;
        Assert.Equal("Gun is trying to spawn objects that don't have a PoolableObject component.", error);
    }

    [Fact]
    public void ProjectilesHurtTargetsButNotTheirOwner()
    {
        var (arena, weapon, _) = Gun(Bullet, 3, canExpand: true);
        arena.Platform("Ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        var shooter = arena.Hero(new Vector2(0, 0));
        var target = arena.Hero(new Vector2(4, 0), "Player2");
        weapon.Transform.SetParent(shooter.Transform, false);
        // Shooter and target share the layer that the bullets damage, and the gun sits at the
        // shooter's centre. Ownership is what spares the shooter.
        weapon.SetOwner(shooter);
        arena.Step(2);
        weapon.ShootRequest();
        // The target's near edge is at 4 - 0.4 = 3.6, about 0.36 seconds away, so one bullet
        // arrives in time and takes 2 of the 10 health.
        arena.StepSeconds(0.5f);
        Assert.Equal(10, shooter.CharacterHealth!.CurrentHealth);
        Assert.Equal(8, target.CharacterHealth!.CurrentHealth);
    }

    [Fact]
    public void ShootOnSightFiresOnlyWhileATargetIsAhead()
    {
        var arena = new KitArena();
        var turret = arena.Hero(new Vector2(0, 0), "Player4", Character.CharacterTypes.AI);
        var handler = turret.GameObject.AddComponent<CharacterHandleWeapon>();
        var gun = new GameObject("TurretGun");
        var pool = gun.AddComponent<SimpleObjectPooler>();
        pool.GameObjectToPool = Bullet;
        pool.PoolSize = 4;
        var weapon = gun.AddComponent<ProjectileWeapon>();
        weapon.ObjectPooler = pool;
        handler.InitialWeapon = weapon;
        var ai = turret.GameObject.AddComponent<ShootOnSightAI>();
        ai.TargetLayerMask = LayerMask.FromLayer(KitArena.PlayerLayer);
        // The turret is on the targeted layer itself. Its half width is 0.4, so an offset of 0.5
        // starts the ray outside its own collider.
        ai.RaycastOriginOffset = new Vector2(0.5f, 0);
        ai.ShootDistance = 6;
        arena.Step(3);
        Assert.False(weapon.IsShooting);

        // Four units is within the shooting distance of 6, but the target stands behind the
        // turret, which faces right. Only turning round brings it into sight.
        var target = arena.Hero(new Vector2(-4, 0), "Player2");
        arena.Step(3);
        Assert.False(weapon.IsShooting);
        turret.Face(Character.FacingDirections.Left);
        arena.Step(2);
        Assert.True(ai.TargetInSight);
        Assert.True(weapon.IsShooting);
        turret.Freeze();
        // The target is still ahead, so the shooting stops because of the freeze.
        arena.Step();
        Assert.False(weapon.IsShooting);
        Assert.NotNull(target);
    }

    [Fact]
    public void ABombExplodesAfterItsFuseAndHurtsOnlyWhileItsAreaIsActive()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        var bombObject = new GameObject("Bomb");
        bombObject.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        var area = new GameObject("Blast") { Layer = KitArena.HazardLayer };
        area.Transform.SetParent(bombObject.Transform, false);
        var c = area.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(3, 3);
        var damage = area.AddComponent<DamageOnTouch>();
        damage.TargetLayerMask = LayerMask.FromLayer(KitArena.PlayerLayer);
        damage.DamageCaused = 5;
        var bomb = bombObject.AddComponent<Bomb>();
        bomb.TimeBeforeExplosion = 1f;
        bomb.DamageAreaObject = area;
        // Called once the fuse and the blast area are assigned, since the bomb works from both.
        bomb.Initialization();

        // The 3 by 3 area already covers the hero, from x = -1 to 2. Full health just before the
        // fuse ends therefore shows that the area is still inactive.
        arena.StepSeconds(0.9f);
        Assert.Equal(10, hero.CharacterHealth!.CurrentHealth);
        // The total of 1.05 seconds passes the one-second fuse, and a single hit of 5 leaves 5 of
        // 10 health.
        arena.StepSeconds(0.15f);
        Assert.True(bomb.Exploded);
        Assert.Equal(5, hero.CharacterHealth.CurrentHealth);
        arena.StepSeconds(0.5f);
        Assert.True(bombObject.IsDestroyed);
    }
}
