/*
 * Turns a parsed LevelMap into scene objects. Build wraps BuildArena, which runs in stages: camera
 * and managers, background, decorations, solids, props, then Link and Layout. Props are first
 * created and collected by name, and only afterwards linked, because one may refer to another that
 * comes later in the file. A small Context carries the map, its theme and the unit-to-pixel
 * conversion to the stages that paint. The result is an ArenaLayout, which ArenaMatchSetup.Equip
 * then fits out for a match.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match;
using Nettlerun.Game.Match.Props;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// Builds an arena scene from its level file: the camera on the whole map, the themed background in three
/// layers, the decorations with their drifting clouds, bird and shockwave pool, the ground, walls and ledges,
/// the props, and the <see cref="ArenaLayout"/> that holds spawn sets, respawn points, flee spots, links and anchors.
/// </summary>
public static class ArenaSceneBuilder
{
    /// <summary>
    /// Repeats the tag BirdMovement looks for, so the line built here and the bird's check share
    /// one definition.
    /// </summary>
    public const string BirdLineTag = BirdMovement.BirdLineTag;

    // Draw order: background layers, decorations, ground, props; characters draw at 10 and above.
    private const int SkyOrder = -1000, FarOrder = -950, NearOrder = -900, DecorationOrder = -500, SolidOrder = -100, PropOrder = -50;

    /// <summary>
    /// Loading and building are handed over as a delegate, because Equip has work to do before the
    /// arena's objects may be created.
    /// </summary>
    public static ArenaLayout Build(Scene scene, string levelFile) => ArenaMatchSetup.Equip(() => Build(LevelLoader.LoadPackaged(levelFile)));

    /// <summary>
    /// Builds the arena alone, without a match, and makes sure a level error names its file.
    /// </summary>
    public static ArenaLayout Build(LevelMap map)
    {
        // An error such as `no prop "x".` comes out as the file name, a colon and that text, with
        // the first exception kept inside. Errors that already start with the file name pass
        // through unchanged, so the prefix is not doubled. Other exception types are not touched.
        try
        {
            return BuildArena(map);
        }
        catch (LevelFormatException ex) when (!ex.Message.StartsWith(map.File + ":", StringComparison.Ordinal))
        {
            throw new LevelFormatException($"{map.File}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The order matters in two places: the layers are defined before any object uses them, and the
    /// props all exist before Link connects them.
    /// </summary>
    private static ArenaLayout BuildArena(LevelMap map)
    {
        KitLayers.Define();
        var ctx = new Context(map);
        Camera(map);
        Managers();
        Background(ctx);
        Decorations(ctx);
        foreach (var solid in map.Solids) Solid(ctx, solid);
        // Names are compared case-sensitively. If two props share a name, both objects are built
        // but the later one takes the entry, so links reach only that one.
        var props = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var prop in map.Props) props[prop.Name] = Prop(ctx, prop);
        Link(map, props);
        return Layout(ctx);
    }

    /// <summary>
    /// What the painting stages need from the map, passed along so that they keep no static state.
    /// </summary>
    private sealed class Context
    {
        public Context(LevelMap map)
        {
            Map = map;
            Ppu = map.PixelsPerUnit;
        }

        public LevelMap Map { get; }

        public float Ppu { get; }

        public string Theme => Map.Theme;

        /// <summary>
        /// World units to whole pixels, never less than 1, so a very thin object still gets a
        /// picture. At 100 pixels per unit, 0.3 gives 30 and 0.001 rounds to 0 and is raised to 1.
        /// </summary>
        public int Px(float units) => Math.Max(1, (int)MathF.Round(units * Ppu));
    }

    private static void Camera(LevelMap map)
    {
        // The tag is reached through Engine.Camera because in an expression the bare name Camera
        // would mean this method; as a type argument it still means the class.
        var cameraObject = new GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // The orthographic size is half the visible height, so a map 7.2 units high gets 3.6 and
        // fits exactly from bottom to top.
        camera.OrthographicSize = map.Size.Y / 2f;
        camera.BackgroundColor = ArenaPalette.For(map.Theme).Outline;
    }

    private static void Managers()
    {
        // Adds a manager only where none exists. When the build runs through Equip, the game state
        // was requested beforehand, and this check keeps that instance.
        if (!GameManager.HasInstance) new GameObject("Game Manager").AddComponent<GameManager>();
        if (!ScreenEffects.HasInstance) new GameObject("Screen Effects").AddComponent<ScreenEffects>();
    }

    /// <summary>
    /// The three layers are painted at the full size of the map and placed at the origin, which is
    /// the map's centre, so they cover it exactly.
    /// </summary>
    private static void Background(Context ctx)
    {
        var root = new GameObject("Background");
        int w = ctx.Px(ctx.Map.Size.X), h = ctx.Px(ctx.Map.Size.Y);
        Picture(root, "Sky", Vector2.Zero, ArenaArt.Layer(ctx.Theme, "sky", w, h, ctx.Ppu), SkyOrder);
        Picture(root, "Far", Vector2.Zero, ArenaArt.Layer(ctx.Theme, "far", w, h, ctx.Ppu), FarOrder);
        Picture(root, "Near", Vector2.Zero, ArenaArt.Layer(ctx.Theme, "near", w, h, ctx.Ppu), NearOrder);
    }

    private static void Decorations(Context ctx)
    {
        var root = new GameObject("Decorations");
        var leftSpawns = new List<GameObject>();
        var rightSpawns = new List<GameObject>();
        // Each picture decoration takes the next number, so later entries in the file draw over
        // earlier ones. There is room for 400 before the numbers reach the solids at -100.
        int order = DecorationOrder;
        foreach (var d in ctx.Map.Decorations)
        {
            switch (d.Kind)
            {
                case "scrollLane":
                    ScrollLane(ctx, root, d);
                    break;
                case "birdSpawn":
                    // Bird points are only collected here. A point counts as left only if its side
                    // is "left"; any other value, or none, puts it on the right.
                    var point = new GameObject(d.Name);
                    point.Transform.SetParent(root.Transform, false);
                    point.Transform.Position = new Vector3(d.Center, 0);
                    (d.GetString("side") == "left" ? leftSpawns : rightSpawns).Add(point);
                    break;
                case "birdLine":
                    var line = new GameObject("Bird Line") { Tag = BirdLineTag };
                    line.Transform.SetParent(root.Transform, false);
                    line.Transform.Position = new Vector3(d.Center, 0);
                    // The line is an invisible trigger: it has a collider and a tag but no
                    // renderer.
                    var lineCollider = line.AddComponent<BoxCollider2D>();
                    lineCollider.Size = d.Size;
                    lineCollider.IsTrigger = true;
                    break;
                case "shockwavePool":
                    ShockwavePool(ctx, d.GetInt("count", 4));
                    break;
                // Every other kind is taken as the name of a picture and left to ArenaArt, so a
                // new decoration needs no case here.
                default:
                    var sprite = ArenaArt.Decoration(ctx.Theme, d.Kind, ctx.Px(d.Size.X), ctx.Px(d.Size.Y), d.GetBool("flip", false), ctx.Ppu);
                    Picture(root, d.Kind, d.Center, sprite, order++);
                    break;
            }
        }
        // Birds waits until the loop is done, since it needs the points of both sides. Without any
        // point no bird or spawner is made.
        if (leftSpawns.Count > 0 || rightSpawns.Count > 0) Birds(ctx, root, leftSpawns, rightSpawns);
    }

    /// <summary>
    /// Spreads the clouds of one lane. Each gets its own scroll object with a start and an end
    /// point, because each drifts at its own height.
    /// </summary>
    private static void ScrollLane(Context ctx, GameObject root, LevelObject lane)
    {
        var cloud = ArenaArt.Cloud(ctx.Theme, ctx.Ppu);
        // A count of zero or less still gives one cloud, which also keeps the division by count
        // below valid.
        int count = Math.Max(1, lane.GetInt("count", 3));
        float speed = lane.GetFloat("speed", 0.05f);
        // The end points lie one cloud width beyond the lane on both sides, so a cloud has left
        // the lane before it wraps.
        float margin = cloud.WorldSize.X;
        float left = lane.Center.X - lane.Size.X / 2 - margin, right = lane.Center.X + lane.Size.X / 2 + margin;
        // Heights are scattered by arithmetic instead of random numbers, so a map looks the same
        // on every build. For i = 0, 1, 2, 3 the term i * 37 % 100 gives 0, 37, 74, 11, that is
        // offsets of -0.5, -0.13, 0.24 and -0.39 of the lane's height.
        for (int i = 0; i < count; i++)
        {
            // Each cloud keeps its own height: it wraps to a start point level with it.
            float y = lane.Center.Y + lane.Size.Y * (((i * 37) % 100) / 100f - 0.5f);
            // Spaces the clouds evenly, half a step in from the ends: three clouds start at 1/6,
            // 1/2 and 5/6 of the way.
            float x = left + (right - left) * (i + 0.5f) / count;
            var scroll = new GameObject("Cloud Lane " + (i + 1));
            scroll.Transform.SetParent(root.Transform, false);
            var start = Point(scroll, "Start", new Vector2(left, y));
            var end = Point(scroll, "End", new Vector2(right, y));
            // Starts just above the near layer and rises by one per cloud, so overlapping clouds
            // have a fixed order.
            var c = Picture(scroll, "Cloud", new Vector2(x, y), cloud, NearOrder + 5 + i);
            var drift = scroll.AddComponent<BackgroundScroll>();
            drift.startPoint = start;
            drift.endPoint = end;
            drift.speed = speed;
            drift.numOfAnimationObject.Add(c);
        }
    }

    /// <summary>
    /// Makes the one bird and the spawner that holds it. At least one of the two lists must have a
    /// point, which the caller checks.
    /// </summary>
    private static void Birds(Context ctx, GameObject root, List<GameObject> left, List<GameObject> right)
    {
        var bird = new GameObject("Bird");
        bird.Transform.SetParent(root.Transform, false);
        // Starts from the first right-hand point if there is one, otherwise from the first
        // left-hand one. The direction set below follows the same test, so the bird flies into the
        // arena.
        var start = right.Count > 0 ? right[0] : left[0];
        bird.Transform.Position = start.Transform.Position;
        var renderer = bird.AddComponent<SpriteRenderer>();
        renderer.Sprite = ArenaArt.Bird(ctx.Theme, ctx.Ppu);
        renderer.SortingOrder = NearOrder + 20;
        var collider = bird.AddComponent<BoxCollider2D>();
        collider.Size = renderer.Sprite.WorldSize;
        collider.IsTrigger = true;
        // Kinematic, so that forces and gravity leave the bird to its movement component.
        bird.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var movement = bird.AddComponent<BirdMovement>();
        movement.speed = 2.2f;
        movement.ChangeDirection(right.Count > 0 ? BirdMovement.FacingDirection.Left : BirdMovement.FacingDirection.Right);
        var spawner = new GameObject("Bird Spawner").AddComponent<BirdSpawner>();
        spawner.Transform.SetParent(root.Transform, false);
        spawner.bird = movement;
        // Either array may be empty when the map has points on one side only.
        spawner.leftSpawnerPoint = left.ToArray();
        spawner.rightSpawnerPoint = right.ToArray();
    }

    /// <summary>
    /// Makes a fixed number of shockwaves up front, so none has to be created during play. The
    /// count must not be negative, as it sizes the array.
    /// </summary>
    private static void ShockwavePool(Context ctx, int count)
    {
        var manager = new GameObject("Shockwave Anim Manager").AddComponent<ShockwaveAnimManager>();
        // One controller serves the whole pool; the animators all refer to the same states.
        var controller = ShockwaveAnimator();
        var pool = new ShockwaveAnimController[count];
        for (int i = 0; i < count; i++)
        {
            var wave = new GameObject("Shockwave " + (i + 1));
            wave.Transform.SetParent(manager.Transform, false);
            var renderer = wave.AddComponent<SpriteRenderer>();
            renderer.Sprite = ArenaArt.Shockwave(ctx.Ppu);
            renderer.SortingOrder = PropOrder + 20;
            var animator = wave.AddComponent<Animator>();
            animator.Controller = controller;
            pool[i] = wave.AddComponent<ShockwaveAnimController>();
            // A wave is inactive until it is used, and its clip's end event calls TurnOffAnimation
            // when it has played.
            wave.SetActive(false);
        }
        manager.shockwaveAnim = pool;
    }

    /// <summary>
    /// Two states: Idle, and Wave, which widens and fades within 0.35 seconds. The curves share
    /// that length; if one is made longer, the end event moves with the clip.
    /// </summary>
    private static AnimatorController ShockwaveAnimator()
    {
        var clip = new AnimationClip("Shockwave")
            .WithCurve(AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 0.4f, 0.35f, 1.3f))
            .WithCurve(AnimatedProperty.ScaleY, AnimationCurve.Linear(0, 0.6f, 0.35f, 1.1f))
            .WithCurve(AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1f, 0.35f, 0f))
            .WithEndEvent(nameof(ShockwaveAnimController.TurnOffAnimation));
        var controller = new AnimatorController("Shockwave").AddTrigger(ShockwaveAnimController.ShockWaveTrigger);
        controller.AddState("Idle");
        controller.AddState("Wave", clip);
        // The trigger starts the wave from any state; once the clip has run out, the transition
        // below returns to Idle, ready for the next use.
        controller.AddAnyStateTransition("Wave").When(ShockwaveAnimController.ShockWaveTrigger);
        controller.AddTransition("Wave", "Idle").WithExitTime();
        controller.DefaultState = controller.GetState("Idle");
        return controller;
    }

    /// <summary>
    /// Ground, walls and ledges are made alike; only the layer differs. "oneway" goes on the
    /// one-way layer and every other kind counts as a full platform.
    /// </summary>
    private static void Solid(Context ctx, LevelObject solid)
    {
        int layer = solid.Kind == "oneway" ? KitLayers.OneWayPlatforms : KitLayers.Platforms;
        // Solids may be unnamed in the map, in which case the kind serves as the object's name.
        var go = new GameObject(solid.Name.Length > 0 ? solid.Name : solid.Kind) { Layer = layer };
        go.Transform.Position = new Vector3(solid.Center, 0);
        go.AddComponent<BoxCollider2D>().Size = solid.Size;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = ArenaArt.Solid(ctx.Theme, solid.Kind, ctx.Px(solid.Size.X), ctx.Px(solid.Size.Y), ctx.Ppu);
        renderer.SortingOrder = SolidOrder;
    }

    /// <summary>
    /// Chooses the builder by the prop's kind. Unlike decorations, an unknown kind is an error, and
    /// Build adds the file name to the message.
    /// </summary>
    private static GameObject Prop(Context ctx, LevelObject prop) => prop.Kind switch
    {
        "cannon" => Cannon(ctx, prop),
        "fallingPlatform" => FallingPlatform(ctx, prop),
        "bouncePad" => BouncePad(ctx, prop),
        "teleporter" => Teleporter(ctx, prop),
        "trap" => Trap(ctx, prop),
        "trapTrigger" => TriggerPlate(ctx, prop),
        "arrowShooter" => ArrowShooter(ctx, prop),
        "timePickup" => TimePickup(ctx, prop),
        _ => throw new LevelFormatException($"no prop \"{prop.Kind}\"."),
    };

    /// <summary>
    /// The common base of the box-shaped props: object, position, collider of the map's size and a
    /// picture painted to the same size, so what is seen matches what is hit.
    /// </summary>
    private static GameObject PropObject(Context ctx, LevelObject prop, int layer, bool trigger, bool withPicture = true)
    {
        var go = new GameObject(prop.Name) { Layer = layer };
        go.Transform.Position = new Vector3(prop.Center, 0);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = prop.Size;
        collider.IsTrigger = trigger;
        if (withPicture)
        {
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = ArenaArt.Prop(ctx.Theme, prop.Kind, ctx.Px(prop.Size.X), ctx.Px(prop.Size.Y), ctx.Ppu);
            renderer.SortingOrder = PropOrder;
        }
        return go;
    }

    /// <summary>
    /// A trigger with launch settings from the map; the values here apply where a property is left
    /// out, while one of the wrong type throws from GetFloat.
    /// </summary>
    private static GameObject Cannon(Context ctx, LevelObject prop)
    {
        var go = PropObject(ctx, prop, KitLayers.Hazards, trigger: true);
        go.AddComponent<NetworkView>();
        var cannon = go.AddComponent<CannonLauncher>();
        cannon.JumpPlatformBoost = prop.GetFloat("boost", 9f);
        cannon.horizontalForce = prop.GetFloat("horizontalForce", 100f);
        cannon.launchWaitTime = prop.GetFloat("wait", 2f);
        return go;
    }

    /// <summary>
    /// Builds a platform from three objects: the solid one-way body, a sensor on top and a spiked
    /// underside. The two children move with the body because they are parented to it.
    /// </summary>
    private static GameObject FallingPlatform(Context ctx, LevelObject prop)
    {
        var go = PropObject(ctx, prop, KitLayers.OneWayPlatforms, trigger: false);
        // The tag makes a stomp on it rebound the stomper instead of failing on it.
        go.Tag = "FallingPlatform";
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        // A trigger 0.2 high whose centre lies 0.1 above the top edge, so it begins exactly at the
        // surface and reaches someone standing there.
        var sensor = new GameObject("Sensor") { Layer = KitLayers.Hazards };
        sensor.Transform.SetParent(go.Transform, false);
        sensor.Transform.LocalPosition = new Vector3(0, prop.Size.Y / 2 + 0.1f, 0);
        var sensorCollider = sensor.AddComponent<BoxCollider2D>();
        sensorCollider.IsTrigger = true;
        sensorCollider.Size = new Vector2(prop.Size.X, 0.2f);

        var underside = new GameObject("Underside") { Layer = KitLayers.Hazards };
        underside.Transform.SetParent(go.Transform, false);
        // The strip is 0.3 high and centred 0.15 below the body, so it touches the lower edge
        // without overlapping it. Picture and collider use the same height; change them together.
        underside.Transform.LocalPosition = new Vector3(0, -prop.Size.Y / 2 - 0.15f, 0);
        var undersideCollider = underside.AddComponent<BoxCollider2D>();
        undersideCollider.IsTrigger = true;
        undersideCollider.Size = new Vector2(prop.Size.X, 0.3f);
        var spikes = underside.AddComponent<SpriteRenderer>();
        spikes.Sprite = ArenaArt.Prop(ctx.Theme, "platformSpikes", ctx.Px(prop.Size.X), ctx.Px(0.3f), ctx.Ppu);
        spikes.SortingOrder = PropOrder;
        var damage = underside.AddComponent<DamageOnTouchRemake>();
        damage.TargetLayerMask = LayerMask.FromLayer(KitLayers.Player);
        // No damage, only a push: touching the spikes knocks a player back.
        damage.DamageCaused = 0;
        damage.DamageCausedKnockbackForce = new Vector2(6f, 6f);

        // Only "stomp" chooses falling by stomp. A missing or different value means falling when
        // stepped on, and the two flags below are always opposites.
        bool byStomp = prop.GetString("fallBy", "step") == "stomp";
        if (byStomp)
        {
            // Health and a network view are needed only where stomps wear the platform down; a
            // stepped-on platform gets neither.
            go.AddComponent<NetworkView>();
            var health = go.AddComponent<PlatformHealth>();
            health.InitialHealth = health.MaximumHealth = prop.GetInt("health", 20);
        }
        float respawn = prop.GetFloat("respawn", 0f);
        // Zero, a negative value or no property at all means the platform gets no AutoRespawn.
        if (respawn > 0)
        {
            var autoRespawn = go.AddComponent<AutoRespawn>();
            autoRespawn.AutoRespawnDuration = respawn;
            autoRespawn.RespawnOnPlayerRespawn = false;
        }
        var falling = go.AddComponent<FallingPlatformsRemake>();
        falling.fallByStomp = byStomp;
        falling.fallByStepIn = !byStomp;
        falling.TimeBeforeFall = prop.GetFloat("fallTime", 1f);
        falling.FallSpeed = prop.GetFloat("fallSpeed", 6f);
        falling.damageCollider = damage;
        // With no ground underneath, the limit is one unit below the map's lower edge, so the
        // platform drops out of view.
        float floor = FloorBelow(ctx.Map, prop) ?? -ctx.Map.Size.Y / 2 - 1;
        // The lower bound is the height of the platform's centre when its bottom edge meets the
        // floor: a floor at -3 and a height of 0.4 give -2.8. The other sides are kept wide, from
        // minus to plus one map width.
        falling.Bounds = new Rect(-ctx.Map.Size.X, floor + prop.Size.Y / 2, ctx.Map.Size.X * 2, ctx.Map.Size.Y * 2);
        return go;
    }

    /// <summary>The top of the nearest ground or ledge under a prop's middle.</summary>
    private static float? FloorBelow(LevelMap map, LevelObject prop)
    {
        // Stays null if nothing lies below, and the caller then picks its own limit.
        float? best = null;
        float bottom = prop.Center.Y - prop.Size.Y / 2;
        foreach (var s in map.Solids)
        {
            // Walls are not landing places, so their tops are ignored.
            if (s.Kind == "wall") continue;
            float top = s.Center.Y + s.Size.Y / 2;
            // Skips solids whose top is above the prop's bottom or that do not reach under its
            // middle; a top exactly level with the bottom still counts. With a bottom at 0 and
            // tops at 2, -1 and -3, the result is -1.
            if (top > bottom || MathF.Abs(prop.Center.X - s.Center.X) > s.Size.X / 2) continue;
            if (best is null || top > best) best = top;
        }
        return best;
    }

    /// <summary>
    /// The pad is a trigger and not a solid, so the Jumper acts on whoever enters it.
    /// </summary>
    private static GameObject BouncePad(Context ctx, LevelObject prop)
    {
        var go = PropObject(ctx, prop, KitLayers.Hazards, trigger: true);
        go.AddComponent<Jumper>().JumpPlatformBoost = prop.GetFloat("boost", 6f);
        return go;
    }

    /// <summary>
    /// Only half finished on return: its Destination is set by Link, once the other teleporters
    /// exist.
    /// </summary>
    private static GameObject Teleporter(Context ctx, LevelObject prop)
    {
        var go = PropObject(ctx, prop, KitLayers.Hazards, trigger: true);
        go.AddComponent<NetworkView>();
        go.AddComponent<TeleporterRemake>().TargetLayerMask = LayerMask.FromLayer(KitLayers.Player);
        return go;
    }

    private static GameObject Trap(Context ctx, LevelObject prop)
    {
        var go = PropObject(ctx, prop, KitLayers.Hazards, trigger: true);
        var trap = go.AddComponent<Trap>();
        // Traps without an ID all fall under "trap" and so share one manager.
        trap.trapID = prop.GetString("trapId", "trap");
        trap.trapCooldown = prop.GetFloat("cooldown", 3f);
        trap.hideTrap = prop.GetBool("hide", true);
        // At most one effect can be on; with any other value, or none, both flags stay false.
        trap.paralyze = prop.GetString("effect") == "paralyze";
        trap.slow = prop.GetString("effect") == "slow";
        // The manager is found by its object name, which contains the ID, so the first trap of a
        // group creates it and the others find it. Change the name in both places or each trap
        // would get its own.
        if (Objects.Find("Trap Manager " + trap.trapID) is null)
        {
            var manager = new GameObject("Trap Manager " + trap.trapID);
            manager.AddComponent<NetworkView>();
            manager.AddComponent<TrapManager>().trapID = trap.trapID;
        }
        return go;
    }

    /// <summary>
    /// The plate does not know its trap yet; Link sets trapObject from the "target" property.
    /// </summary>
    private static GameObject TriggerPlate(Context ctx, LevelObject prop)
    {
        var go = PropObject(ctx, prop, KitLayers.Hazards, trigger: true);
        go.AddComponent<NetworkView>();
        go.AddComponent<TrapTrigger>();
        return go;
    }

    /// <summary>
    /// Makes a shooter from the character parts: an AI character holding a bow that fires pooled
    /// arrows. It faces right unless the map says "left".
    /// </summary>
    private static GameObject ArrowShooter(Context ctx, LevelObject prop)
    {
        var go = PropObject(ctx, prop, KitLayers.Hazards, trigger: false);
        // The box that PropObject adds is switched off, so the shooter is only a picture to walk
        // past.
        go.GetComponent<BoxCollider2D>()!.Enabled = false;
        var character = go.AddComponent<Character>();
        character.CharacterType = Character.CharacterTypes.AI;
        character.InitialFacingDirection = prop.GetString("facing", "right") == "left" ? Character.FacingDirections.Left : Character.FacingDirections.Right;
        character.FlipModelOnDirectionChange = false;
        var bow = new GameObject("Bow");
        bow.Transform.SetParent(go.Transform, false);
        var pool = bow.AddComponent<SimpleObjectPooler>();
        // An arrow lives 2.5 seconds, so with the default cooldown of 2 no more than two are in
        // flight and three are enough. Weigh pool size, arrow life and cooldown together when
        // changing one.
        pool.PoolSize = 3;
        // Painted once here and captured by the factory, so the arrows of a shooter share one
        // sprite.
        var arrowSprite = ArenaArt.Prop(ctx.Theme, "arrow", 44, 12, ctx.Ppu);
        pool.GameObjectToPool = () => Arrow(arrowSprite);
        var weapon = bow.AddComponent<ProjectileWeapon>();
        weapon.Automatic = false;
        weapon.TimeBetweenUses = 0.5f;
        // Arrows appear 0.3 beyond the edge of the shooter's box, measured from its centre.
        weapon.ProjectileSpawnOffset = new Vector3(prop.Size.X / 2 + 0.3f, 0, 0);
        go.AddComponent<CharacterHandleWeapon>().InitialWeapon = weapon;
        var shooter = go.AddComponent<AIShootOnSightRemake>();
        shooter.ShootDistance = prop.GetFloat("distance", 20f);
        shooter.shootCooldown = prop.GetFloat("cooldown", 2f);
        shooter.TargetLayerMask = LayerMask.FromLayer(KitLayers.Player);
        return go;
    }

    /// <summary>
    /// The pool's factory: returns an inactive arrow, ready to be fired. At speed 12 for 2.5
    /// seconds it travels 30 units, farther than the default sight distance of 20.
    /// </summary>
    private static GameObject Arrow(Sprite sprite)
    {
        var go = new GameObject("Arrow") { Layer = KitLayers.Hazards };
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = PropOrder + 10;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = sprite.WorldSize;
        collider.IsTrigger = true;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<Projectile>().Speed = 12f;
        go.AddComponent<PoolableObject>().LifeTime = 2.5f;
        // Arrows push characters away rather than hurt them: a hit is a setback, not a knock-out.
        var damage = go.AddComponent<DamageOnTouch>();
        damage.TargetLayerMask = LayerMask.FromLayer(KitLayers.Player);
        damage.DamageCaused = 0;
        damage.DamageCausedKnockbackForce = new Vector2(8f, 4f);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Built without PropObject because it needs a circle as its collider and not a box.
    /// </summary>
    private static GameObject TimePickup(Context ctx, LevelObject prop)
    {
        var go = new GameObject(prop.Name) { Layer = KitLayers.Hazards };
        go.Transform.Position = new Vector3(prop.Center, 0);
        var collider = go.AddComponent<CircleCollider2D>();
        // The circle fits inside the object's box: a size of 0.8 by 0.6 gives a radius of 0.3.
        collider.Radius = MathF.Min(prop.Size.X, prop.Size.Y) / 2;
        collider.IsTrigger = true;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = ArenaArt.Prop(ctx.Theme, "timePickup", ctx.Px(prop.Size.X), ctx.Px(prop.Size.Y), ctx.Ppu);
        renderer.SortingOrder = PropOrder;
        var time = go.AddComponent<TimeModifier>();
        time.TimeSpeed = prop.GetFloat("timeSpeed", 0.5f);
        time.Duration = prop.GetFloat("duration", 1f);
        return go;
    }

    /// <summary>
    /// The second pass over the props, in which names become references. A destination or target
    /// must be the name of a prop in this map, as the dictionary throws on an unknown key; that
    /// exception is not a LevelFormatException, so Build does not add the file name.
    /// </summary>
    private static void Link(LevelMap map, Dictionary<string, GameObject> props)
    {
        foreach (var prop in map.Props)
        {
            switch (prop.Kind)
            {
                case "teleporter":
                    // A link goes one way: for travel in both directions, each teleporter has to
                    // name the other.
                    props[prop.Name].GetComponent<TeleporterRemake>()!.Destination = props[prop.GetString("destination")].GetComponent<TeleporterRemake>();
                    break;
                case "trapTrigger":
                    props[prop.Name].GetComponent<TrapTrigger>()!.trapObject = props[prop.GetString("target")];
                    break;
            }
        }
    }

    /// <summary>
    /// Gathers what the match needs from the map into one component. The points are empty objects
    /// under the layout, so they can be used as transforms.
    /// </summary>
    private static ArenaLayout Layout(Context ctx)
    {
        var map = ctx.Map;
        var layout = new GameObject("Arena Layout").AddComponent<ArenaLayout>();
        layout.Map = map;
        var root = layout.GameObject;
        foreach (var (players, set) in map.SpawnSets)
        {
            var checkpoints = new List<Checkpoint>(set.Count);
            foreach (var s in set)
            {
                var go = new GameObject(s.Name);
                go.Transform.SetParent(root.Transform, false);
                go.Transform.Position = new Vector3(s.Center, 0);
                var checkpoint = go.AddComponent<Checkpoint>();
                // Anything but "left", including a missing property, faces right.
                checkpoint.FacingDirection = s.GetString("facing", "right") == "left" ? Character.FacingDirections.Left : Character.FacingDirections.Right;
                checkpoints.Add(checkpoint);
            }
            layout.SpawnSets[players] = checkpoints;
        }
        foreach (var r in map.RespawnPoints) layout.RespawnPoints.Add(Point(root, r.Name, r.Center));
        foreach (var f in map.FleeSpots) layout.FleeSpots.Add(Point(root, f.Name, f.Center));
        // Only the first two points of the line are used, as start and end; a link with fewer
        // would fail here.
        foreach (var l in map.NavigationLinks) layout.NavigationLinks.Add(new ArenaLink(l.Kind, l.Line[0], l.Line[1]));
        // Other marker kinds are passed over without an error. With several "instantiate" markers
        // the last one wins, while the other kinds add up in lists.
        foreach (var m in map.Markers)
        {
            switch (m.Kind)
            {
                case "instantiate":
                    layout.InstantiatePoint = Point(root, m.Name, m.Center);
                    break;
                case "letterTile":
                    layout.LetterTilePositions.Add(Point(root, m.Name, m.Center));
                    break;
                case "chest":
                    layout.ChestPositions.Add(Point(root, m.Name, m.Center));
                    break;
                case "challengeStrip":
                    layout.ChallengeStrips.Add(new ArenaChallengeStrip { Name = m.Name, Orientation = m.GetString("orientation"), Transform = Point(root, m.Name, m.Center), Size = m.Size });
                    break;
            }
        }
        // Destinations are resolved after all strips exist, since a strip may name a later one. A
        // strip without a destination is skipped, and an unknown name leaves Destination null.
        foreach (var strip in layout.ChallengeStrips)
        {
            var destination = map.Markers.FirstOrDefault(m => m.Kind == "challengeStrip" && m.Name == strip.Name)?.GetString("destination");
            if (!string.IsNullOrEmpty(destination)) strip.Destination = layout.ChallengeStrips.Find(s => s.Name == destination);
        }
        // Converts from world units, y up from the map's centre, to pixels, y down from the top
        // left corner. With 100 pixels per unit and a map of 12.8 by 7.2, the anchor (0, 3)
        // becomes (640, 360 - 300) = (640, 60).
        foreach (var (name, anchor) in map.HudAnchors)
            layout.HudAnchors[name] = new Vector2(anchor.Center.X * map.PixelsPerUnit + map.Size.X * map.PixelsPerUnit / 2, map.Size.Y * map.PixelsPerUnit / 2 - anchor.Center.Y * map.PixelsPerUnit);
        return layout;
    }

    /// <summary>
    /// A sprite at a world position. The position is set after parenting, so it holds wherever the
    /// parent stands.
    /// </summary>
    private static GameObject Picture(GameObject parent, string name, Vector2 at, Sprite sprite, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = new Vector3(at, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return go;
    }

    /// <summary>
    /// An empty marker object for places that are only looked up, such as respawn points and the
    /// ends of a cloud lane; it returns the transform because that is what the users keep.
    /// </summary>
    private static Transform Point(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = new Vector3(at, 0);
        return go.Transform;
    }
}
