/*
 * Builds the survival arena's hazards in code: spawn points, a warning layer, six managers with
 * pooled objects, a scheduler and a sound object. Add makes the spawn points first, because Strips
 * looks them up by name as each manager is set up. For each kind, Manager creates the network
 * object and its shoot point, Pool fills that shoot point's pool from a builder such as Arrow or
 * Bomb, and Strips attaches the places it may use. Everything comes back in one Challenges object,
 * through which ChallengeShowcase starts the hazards when it finds no mode running.
 */
using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// The survival arena's challenges: a spawn point on every challenge strip of the layout (plus a band across
/// the middle for black holes), the warning-icon layer, one manager and shoot point per kind with their pools
/// and sounds, and the scheduler with the kinds' rates. Every client builds the same objects in the same
/// order, so their network views get the same ids.
/// </summary>
public static class SurvivalChallengeSetup
{
    /// <summary>
    /// Add copies each of these into the scheduler's ChallengeList through Rate. A kind without an
    /// entry there has a manager but no rate, so a new kind needs both.
    /// </summary>
    public const int ArrowRate = 3, LaserRate = 2, MeteorRate = 2, BombRate = 2, MissileRate = 1, BlackHoleRate = 1;

    /// <summary>
    /// The base that the builders offset to layer their sprites: black holes at 35, laser beams at
    /// 39, most bodies at 40 and bomb blasts at 41.
    /// </summary>
    private const int ChallengeOrder = 40;

    /// <summary>What was built, for the rule keeper and tests.</summary>
    public sealed class Challenges
    {
        public required EnviromentalChallengeSpawnManager Scheduler { get; init; }

        public required WarningIconManager Warnings { get; init; }

        public required ArrowManager Arrows { get; init; }

        public required LaserManager Lasers { get; init; }

        public required MeteorManager Meteors { get; init; }

        public required TowerBombManager Bombs { get; init; }

        public required BlackHoleManager BlackHoles { get; init; }

        public required MissileManager Missiles { get; init; }

        public required Dictionary<string, EnviromentChallengeSpawnPoint> SpawnPoints { get; init; }

        /// <summary>
        /// Makes a new array on each read, so changing the result does not affect the managers. The
        /// showcase starts the kinds in this order.
        /// </summary>
        public IEnumerable<EnvironmentChallengeManager> Managers => new EnvironmentChallengeManager[] { Arrows, Lasers, Meteors, Bombs, BlackHoles, Missiles };
    }

    /// <summary>The challenges of a survival arena, from its layout's strips.</summary>
    public static Challenges Add(ArenaLayout layout) => Add(layout.ChallengeStrips, layout.Map!.Size);

    /// <summary>As <see cref="Add(ArenaLayout)"/>, and (while no rule keeper runs the mode) a showcase that fires every kind at once, then the scheduler.</summary>
    public static Challenges AddWithShowcase(ArenaLayout layout)
    {
        var challenges = Add(layout);
        // The showcase gets the finished set, and its coroutine also copes with null by ending at
        // once.
        new GameObject("Challenge Showcase").AddComponent<ChallengeShowcase>().Challenges = challenges;
        return challenges;
    }

    /// <summary>
    /// The two arguments are all it takes from a layout, so it can run without an ArenaLayout. The
    /// managers and the scheduler each add a NetworkView as they are made, which makes the order of
    /// the blocks below part of the contract between clients.
    /// </summary>
    public static Challenges Add(IReadOnlyList<ArenaChallengeStrip> strips, Vector2 arenaSize)
    {
        var root = new GameObject("Survival Challenges");
        var points = SpawnPoints(root, strips, arenaSize);
        var warnings = Warnings();

        var arrows = Manager<ArrowManager, ArrowShootPoint>(root, "Arrow Manager", EnvironmentChallengeType.Arrow, SurvivalSounds.ArrowShoot, null);
        // Ten arrows are two volleys of the MaxAmount of 5 set below. Lasers (6 for 3), meteors (8
        // for 4) and bombs (6 for 3) keep the same ratio, so raise a cap and its pool size
        // together.
        Pool(arrows.ShootPoint!, 10, Arrow);
        Strips(arrows, points, "Left Strip", "Right Strip", "Top Strip");
        arrows.MaxAmount = 5;

        var lasers = Manager<LaserManager, LaserShootPoint>(root, "Laser Manager", EnvironmentChallengeType.Laser, SurvivalSounds.LaserShoot, null);
        // The beam must span the arena, so its width is captured here for the builder, which the
        // pool calls without arguments.
        Pool(lasers.ShootPoint!, 6, () => Laser(arenaSize.X));
        Strips(lasers, points, "Left Strip", "Right Strip");
        lasers.MaxAmount = 3;

        var meteors = Manager<MeteorManager, MeteorShootPoint>(root, "Meteor Manager", EnvironmentChallengeType.Meteor, SurvivalSounds.MeteorShoot, SurvivalSounds.Explosion);
        Pool(meteors.ShootPoint!, 8, Meteor);
        Strips(meteors, points, "Top Strip");
        meteors.MaxAmount = 4;

        // Manager stores the shoot point under its base type, hence the cast to reach Prefab; it
        // holds because the second type argument here is that same class. The builder is given
        // twice, as Prefab and as the pool's template, and the two should stay the same.
        var bombs = Manager<TowerBombManager, TowerBombShootPoint>(root, "Bomb Manager", EnvironmentChallengeType.Bomb, SurvivalSounds.Fuse, SurvivalSounds.Explosion);
        ((TowerBombShootPoint)bombs.ShootPoint!).Prefab = Bomb;
        Pool(bombs.ShootPoint!, 6, Bomb);
        Strips(bombs, points, "Top Strip");
        bombs.MaxAmount = 3;

        // Black holes take their type from the manager's own constant. The Rate call further down
        // uses the same constant, and the two must agree for the scheduler's entry to name this
        // manager's kind.
        var holes = Manager<BlackHoleManager, BlackHoleShootPoint>(root, "Black Hole Manager", BlackHoleManager.BlackHoleType, SurvivalSounds.BlackHole, null);
        ((BlackHoleShootPoint)holes.ShootPoint!).Prefab = BlackHole;
        Pool(holes.ShootPoint!, 3, BlackHole);
        // SpawnPoints adds this strip itself, so it is found whatever the layout contains, unlike
        // the edge strips the other kinds ask for.
        Strips(holes, points, BlackHoleStrip);

        var missiles = Manager<MissileManager, MissileShootPoint>(root, "Missile Manager", EnvironmentChallengeType.Missile, SurvivalSounds.LaserShoot, SurvivalSounds.Explosion);
        Pool(missiles.ShootPoint!, 3, Missile);
        Strips(missiles, points, "Top Strip", "Left Strip", "Right Strip");
        missiles.MaxSpeed = 9f;

        // Runs after all six managers exist, since each shoot point is made inside Manager. A
        // seventh kind must be added to this list too, or its shoot point gets no icon template.
        foreach (var shootPoint in new EnvironmentChallengeShootPoint[] { arrows.ShootPoint!, lasers.ShootPoint!, meteors.ShootPoint!, bombs.ShootPoint!, holes.ShootPoint!, missiles.ShootPoint! })
            shootPoint.WarningIconTemplate = WarningIcon;

        var scheduler = new GameObject("Environmental Challenge Spawn Manager");
        scheduler.Transform.SetParent(root.Transform, false);
        scheduler.AddComponent<NetworkView>();
        var spawner = scheduler.AddComponent<EnviromentalChallengeSpawnManager>();
        // The entries use the same type values that the managers were given above.
        Rate(spawner, EnvironmentChallengeType.Arrow, ArrowRate);
        Rate(spawner, EnvironmentChallengeType.Laser, LaserRate);
        Rate(spawner, EnvironmentChallengeType.Meteor, MeteorRate);
        Rate(spawner, EnvironmentChallengeType.Bomb, BombRate);
        Rate(spawner, EnvironmentChallengeType.Missile, MissileRate);
        Rate(spawner, BlackHoleManager.BlackHoleType, BlackHoleRate);

        var sound = new GameObject("Survival Sound Effect Manager");
        sound.Transform.SetParent(root.Transform, false);
        sound.AddComponent<AudioSource>();
        sound.AddComponent<SurvivalSoundEffectManager>();

        return new Challenges
        {
            Scheduler = spawner,
            Warnings = warnings,
            Arrows = arrows,
            Lasers = lasers,
            Meteors = meteors,
            Bombs = bombs,
            BlackHoles = holes,
            Missiles = missiles,
            SpawnPoints = points,
        };
    }

    /// <summary>
    /// The key under which SpawnPoints stores the middle band; a layout strip of the same name
    /// would lose its place in the dictionary to it. The band is half the arena's width and sits 5%
    /// of its height above the centre line: a 40 by 24 arena gets one 20 wide at y = 1.2.
    /// </summary>
    public const string BlackHoleStrip = "Black Hole Strip";

    /// <summary>
    /// Returns the points by strip name, compared ordinally, so the names passed to Strips must
    /// match the layout's letter for letter, case included.
    /// </summary>
    private static Dictionary<string, EnviromentChallengeSpawnPoint> SpawnPoints(GameObject root, IReadOnlyList<ArenaChallengeStrip> strips, Vector2 arenaSize)
    {
        var points = new Dictionary<string, EnviromentChallengeSpawnPoint>(StringComparer.Ordinal);
        // The orientation text must be the exact name of an enum member, or Enum.Parse throws and
        // the arena is not built. If two strips share a name, both objects are made but only the
        // later one stays in the dictionary.
        foreach (var strip in strips)
            points[strip.Name] = SpawnPoint(root, strip.Name, new Vector2(strip.Transform.Position.X, strip.Transform.Position.Y), strip.Size, Enum.Parse<SpawnPointOrientation>(strip.Orientation));
        // A second pass, because a destination may be listed after the strip that points to it:
        // with Left before Right, Right is not yet in the dictionary when Left is made. A
        // destination that is not found leaves DestinationPoint unset.
        foreach (var strip in strips)
            if (strip.Destination is not null && points.TryGetValue(strip.Destination.Name, out var destination)) points[strip.Name].DestinationPoint = destination;
        // Black holes open over the floors, not at the edges: a band across the middle of the arena.
        points[BlackHoleStrip] = SpawnPoint(root, BlackHoleStrip, new Vector2(0, arenaSize.Y * 0.05f), new Vector2(arenaSize.X * 0.5f, 0.2f), SpawnPointOrientation.Top);
        return points;
    }

    private static EnviromentChallengeSpawnPoint SpawnPoint(GameObject root, string name, Vector2 at, Vector2 size, SpawnPointOrientation orientation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3(at, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        // The size is given to the object only as the sprite's dimensions, in units times pixels
        // per unit; the spawn point component itself receives just an orientation. A side that
        // rounds to 0 still gets one pixel, so the sprite is never empty.
        renderer.Sprite = SurvivalArt.Strip(Math.Max(1, (int)MathF.Round(size.X * SurvivalArt.Ppu)), Math.Max(1, (int)MathF.Round(size.Y * SurvivalArt.Ppu)));
        // The strip marks a place and is not meant to be seen, so the renderer keeps its sprite
        // but does not draw.
        renderer.Enabled = false;
        var point = go.AddComponent<EnviromentChallengeSpawnPoint>();
        point.Orientation = orientation;
        return point;
    }

    private static WarningIconManager Warnings()
    {
        // The icons get a canvas of their own with sorting order 50, and the container stretches
        // so that icons are placed against the whole canvas.
        var canvas = UIFactory.Canvas("Warning Icon Canvas", sortingOrder: 50);
        var container = UIFactory.Rect(canvas, "Warning Icons");
        container.Stretch();
        var manager = canvas.GameObject.AddComponent<WarningIconManager>();
        manager.Container = container;
        return manager;
    }

    /// <summary>
    /// The builder behind each shoot point's WarningIconTemplate: each call makes a new icon. It is
    /// no raycast target, so an icon does not take clicks meant for what lies beneath it.
    /// </summary>
    private static WarningIcon WarningIcon()
    {
        var go = new GameObject("Warning Icon");
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(56, 56);
        var image = go.AddComponent<UIImage>();
        image.Sprite = SurvivalArt.WarningIcon;
        image.RaycastTarget = false;
        return go.AddComponent<WarningIcon>();
    }

    /// <summary>
    /// Creates one kind's manager with its network view, sounds and child shoot point, and sets
    /// ShootPoint before returning, which is why the callers may use it with a null-forgiving mark.
    /// A null clip means no AudioSource at all, leaving that field as it was.
    /// </summary>
    private static TManager Manager<TManager, TShootPoint>(GameObject root, string name, EnvironmentChallengeType type, AudioClip? shoot, AudioClip? explode)
        where TManager : EnvironmentChallengeManager, new() where TShootPoint : EnvironmentChallengeShootPoint, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<NetworkView>();
        var manager = go.AddComponent<TManager>();
        manager.ChallengeType = type;
        if (shoot is not null)
        {
            manager.ShootSFXSource = go.AddComponent<AudioSource>();
            manager.ShootSFXSource.Clip = shoot;
        }
        if (explode is not null)
        {
            // A separate source from the shooting sound, so each keeps its own clip and one need
            // not cut the other off.
            manager.ExplodeSFXSource = go.AddComponent<AudioSource>();
            manager.ExplodeSFXSource.Clip = explode;
        }
        // "Arrow Manager" gives "Arrow Shoot Point". A name without " Manager" in it would pass
        // through unchanged and the child would share its parent's name.
        var shootPoint = new GameObject(name.Replace(" Manager", " Shoot Point"));
        shootPoint.Transform.SetParent(go.Transform, false);
        manager.ShootPoint = shootPoint.AddComponent<TShootPoint>();
        return manager;
    }

    // Each pool holds two volleys at the kind's cap (a volley's objects live past the 5 s to the next), so a
    // match does not grow it.
    private static void Pool(EnvironmentChallengeShootPoint shootPoint, int size, Func<GameObject> template)
    {
        var pool = shootPoint.GameObject.AddComponent<SimpleObjectPooler>();
        pool.PoolSize = size;
        pool.GameObjectToPool = template;
        shootPoint.ObjectPooler = pool;
        // Filling comes last because it needs the size and the template set above.
        pool.FillObjectPool();
    }

    /// <summary>
    /// Names that the layout does not have are skipped silently, so a misspelt one shows up only as
    /// a manager with fewer spawn points, or none.
    /// </summary>
    private static void Strips(EnvironmentChallengeManager manager, Dictionary<string, EnviromentChallengeSpawnPoint> points, params string[] names)
    {
        foreach (var n in names)
            if (points.TryGetValue(n, out var p)) manager.SpawnPoints.Add(p);
    }

    private static void Rate(EnviromentalChallengeSpawnManager spawner, EnvironmentChallengeType type, int rate)
        => spawner.ChallengeList.Add(new EnvironmentChallengeRate { Type = type, Rate = rate });

    /// <summary>
    /// The common shell of arrow, laser, meteor and missile: a kinematic body with a trigger box,
    /// which detects overlaps without pushing anything. The lifetime, in seconds, goes to
    /// PoolableObject.
    /// </summary>
    private static GameObject Body(string name, Sprite sprite, Vector2 colliderSize, float lifeTime)
    {
        var go = new GameObject(name) { Layer = KitLayers.Hazards };
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = ChallengeOrder;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = colliderSize;
        collider.IsTrigger = true;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<PoolableObject>().LifeTime = lifeTime;
        // The object is already inactive when it is returned, so the components that the callers
        // add next join an inactive object.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Sets up a hit that names its challenge type and targets but carries 0 damage and no
    /// knockback. It returns the component so that callers can adjust it: arrow and meteor go back
    /// to the pool on contact, and the laser may trigger repeatedly.
    /// </summary>
    private static TowerDamageOnTouch Damage(GameObject go, EnvironmentChallengeType type, LayerMask targets)
    {
        var damage = go.AddComponent<TowerDamageOnTouch>();
        damage.ChallengeType = type;
        damage.TargetLayerMask = targets;
        damage.DamageCaused = 0;
        damage.DamageCausedKnockbackType = Platformer.KnockbackStyles.NoKnockback;
        return damage;
    }

    private static GameObject Arrow()
    {
        var go = Body("Arrow", SurvivalArt.Arrow, new Vector2(0.9f, 0.2f), 6f);
        go.AddComponent<Arrow>().Speed = 9f;
        Damage(go, EnvironmentChallengeType.Arrow, LayerMask.FromLayer(KitLayers.Player)).ReturnToPoolOnContact = true;
        return go;
    }

    private static GameObject Laser(float length)
    {
        var go = Body("Laser", SurvivalArt.LaserEmitter, new Vector2(0.5f, 0.5f), 4.5f);
        // Body's box is switched off because only the beam, a child with its own trigger, should
        // hit; touching the emitter does nothing.
        go.GetComponent<BoxCollider2D>()!.Enabled = false;
        var laser = go.AddComponent<Laser>();
        laser.Speed = 0;
        var beam = new GameObject("Beam") { Layer = KitLayers.Hazards };
        beam.Transform.SetParent(go.Transform, false);
        // The beam reaches back across the arena from the emitter (the emitter faces off the edge it sits on).
        beam.Transform.LocalPosition = new Vector3(-length / 2, 0, 0);
        var beamCollider = beam.AddComponent<BoxCollider2D>();
        // Centred at -length / 2, the box runs from -length to 0 on the emitter's local x axis:
        // for a length of 40 the centre is -20 and the span -40 to 0.
        beamCollider.Size = new Vector2(length, 0.24f);
        beamCollider.IsTrigger = true;
        var picture = new GameObject("Beam Picture");
        picture.Transform.SetParent(beam.Transform, false);
        // The stretch is on a child of the beam. Scaling the beam itself would scale the object
        // that holds the collider, whose size already includes the length.
        picture.Transform.LocalScale = new Vector3(length, 1, 1);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = SurvivalArt.LaserBeam;
        renderer.SortingOrder = ChallengeOrder - 1;
        var damage = Damage(beam, EnvironmentChallengeType.Laser, LayerMask.FromLayer(KitLayers.Player));
        damage.TriggerOnlyOnce = false;
        // The beam starts off, apart from the emitter's own state, and is handed to Laser, which
        // can switch it without hiding the emitter.
        beam.SetActive(false);
        laser.Beam = beam;
        return go;
    }

    private static GameObject Meteor()
    {
        var go = Body("Meteor", SurvivalArt.Meteor, new Vector2(0.55f, 0.55f), 5f);
        go.AddComponent<Meteor>().Speed = 7f;
        Damage(go, EnvironmentChallengeType.Meteor, LayerMask.FromLayer(KitLayers.Player)).ReturnToPoolOnContact = true;
        return go;
    }

    private static GameObject Missile()
    {
        // The lifetime of 0 is only a start value; it is replaced by 14 before the object is
        // returned.
        var go = Body("Missile", SurvivalArt.Missile, new Vector2(0.3f, 0.7f), 0f);
        go.AddComponent<Missile>().Speed = 0;
        var flight = go.AddComponent<AudioSource>();
        flight.Clip = SurvivalSounds.MissileFlight;
        flight.Loop = true;
        go.GetComponent<Missile>()!.ActiveSFXSource = flight;
        // The missile does not go through Damage: it has a damage component of its own type and,
        // unlike the other kinds, a knockback force.
        var damage = go.AddComponent<MissileDamageOnTouch>();
        damage.DamageCaused = 0;
        damage.DamageCausedKnockbackForce = new Vector2(6f, 4f);
        // A missile that never reaches its target burns out.
        go.GetComponent<PoolableObject>()!.LifeTime = 14f;
        return go;
    }

    /// <summary>
    /// Built without Body because a bomb needs a dynamic body and a solid circle in place of a
    /// kinematic body and a trigger box. The fuse runs 3 s and the blast stays active for 0.35 s;
    /// PoolableObject's LifeTime is not set here.
    /// </summary>
    private static GameObject Bomb()
    {
        var go = new GameObject("Tower Bomb") { Layer = KitLayers.Hazards };
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = SurvivalArt.Bomb;
        renderer.SortingOrder = ChallengeOrder;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Dynamic;
        var area = new GameObject("Blast") { Layer = KitLayers.Hazards };
        area.Transform.SetParent(go.Transform, false);
        var areaCollider = area.AddComponent<CircleCollider2D>();
        areaCollider.Radius = 1.4f;
        areaCollider.IsTrigger = true;
        var blast = area.AddComponent<SpriteRenderer>();
        blast.Sprite = SurvivalArt.Explosion;
        blast.SortingOrder = ChallengeOrder + 1;
        // The renderer sits on the same object as the trigger circle, so this scale belongs to the
        // whole blast area and not to the picture alone.
        blast.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
        Damage(area, EnvironmentChallengeType.Bomb, LayerMask.FromLayer(KitLayers.Player));
        area.SetActive(false);
        go.AddComponent<PoolableObject>();
        var bomb = go.AddComponent<TowerBomb>();
        bomb.TimeBeforeExplosion = 3f;
        bomb.DamageAreaObject = area;
        bomb.DamageAreaActiveDuration = 0.35f;
        bomb.BombRenderer = renderer;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Has neither a collider nor a damage component; what acts on characters is the BlackHole
    /// component and its Force. It is drawn five orders below the other hazards, so they show in
    /// front of it.
    /// </summary>
    private static GameObject BlackHole()
    {
        var go = new GameObject("Black Hole") { Layer = KitLayers.Hazards };
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = SurvivalArt.BlackHole;
        renderer.SortingOrder = ChallengeOrder - 5;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<PoolableObject>();
        go.AddComponent<BlackHole>().Force = 30f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The target marker a chased character carries over its head.</summary>
    public static GameObject TargetMarker()
    {
        var go = new GameObject("Missile Target Marker");
        // Set as a local offset before there is a parent, so whoever attaches the marker must keep
        // local values for it to sit 1.9 above the character's origin.
        go.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = SurvivalArt.TargetMarker;
        renderer.SortingOrder = 60;
        return go;
    }

    /// <summary>
    /// The test tower's developer aid while no rule keeper runs the mode: the scheduler on, one volley of every
    /// kind fired at once, then (3.5 s later) the scheduler left to run.
    /// </summary>
    internal sealed class ChallengeShowcase : Behaviour
    {
        public Challenges? Challenges;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // Waits one frame so that objects created along with the scene can start first; the
            // check for a running mode below would otherwise come too early.
            yield return null;
            if (Challenges is null || SurvivalNetwork.FindMode() is not null) yield break;
            // Opened directly, the scene has no survival match selected: the scheduler switched itself off.
            Challenges.Scheduler.Enabled = true;
            // Covers the characters present at this moment; one that joins later is not equipped
            // by this loop.
            foreach (var character in Objects.FindObjectsOfType<CharacterRemake>())
                TowerStomp.Equip(character, TargetMarker);
            // Each manager is told that the intro is over before its challenge is started, and it
            // is started directly, not through the scheduler.
            foreach (var manager in Challenges.Managers)
            {
                manager.OnLevelIntroComplete();
                manager.InitChallenge();
            }
            // The scheduler's first pick comes while the showcase is still in the air.
            yield return new WaitForSeconds(3.5f);
            // The list is made before continuous spawning is switched on, so the scheduler has
            // picks to work from at its first turn.
            Challenges.Scheduler.CreateRandomChallengeList();
            Challenges.Scheduler.EnableContinuosSpawn();
        }
    }
}
