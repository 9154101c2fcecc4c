/*
 * Registers a scene whose content is assembled entirely in code. Build sets up the layers, camera
 * and managers first, then the blocks and props, and finally the spawn points, the two characters
 * and the LevelManager that receives both. Block, Checkpoint and Figure each create an object and
 * return it or its main component, so that Build can add behaviour to it or link it. Block
 * positions are centres in world units, with the ground's top at y = 0.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// "Kit Test": a development arena for the kit (not reachable from the game's menus). Ground, two platforms,
/// a one-way ledge, a moving ledge, a bounce pad, a falling platform and two characters drawn as simple figures,
/// played with the keyboard layouts of players 1 and 2 or gamepads 1 and 2.
/// </summary>
public static class KitTestScene
{
    public const string SceneName = "Kit Test";

    public static void Register(SceneCatalogue catalogue) => catalogue.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        // Layers come first because the blocks and figures below are assigned to them.
        KitLayers.Define();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 4, 0);
        cameraObject.AddComponent<Camera>().OrthographicSize = 6f;

        new GameObject("Game Manager").AddComponent<GameManager>();
        new GameObject("Screen Effects").AddComponent<ScreenEffects>();

        // The ground spans x from -12 to 12 and its top lies at -0.5 + 0.5 = 0. The walls, centred
        // at 12.5 either side and 1 wide, have their inner faces exactly at its ends.
        Block("Ground", new Vector2(0, -0.5f), new Vector2(24, 1), KitLayers.Platforms, Color.FromBytes(70, 80, 96));
        Block("Wall Left", new Vector2(-12.5f, 5), new Vector2(1, 12), KitLayers.Platforms, Color.FromBytes(70, 80, 96));
        Block("Wall Right", new Vector2(12.5f, 5), new Vector2(1, 12), KitLayers.Platforms, Color.FromBytes(70, 80, 96));
        Block("Platform Low", new Vector2(-3, 1.75f), new Vector2(3, 0.5f), KitLayers.Platforms, Color.FromBytes(96, 110, 130));
        Block("Platform High", new Vector2(-7, 4.75f), new Vector2(3, 0.5f), KitLayers.Platforms, Color.FromBytes(96, 110, 130));
        Block("One Way Ledge", new Vector2(2.5f, 3.4f), new Vector2(3, 0.2f), KitLayers.OneWayPlatforms, Color.FromBytes(150, 170, 200));

        var mover = Block("Moving Ledge", new Vector2(7, 2.4f), new Vector2(2.5f, 0.2f), KitLayers.MovingOneWayPlatforms, Color.FromBytes(200, 170, 120));
        var moving = mover.AddComponent<MovingPlatform>();
        // PointA repeats the block's centre, so the path includes the place where the ledge is
        // created; change the two together.
        moving.PointA = new Vector2(7, 2.4f);
        moving.PointB = new Vector2(7, 6.4f);
        moving.Speed = 1.5f;

        // A trigger rather than a solid block, since Jumper learns of a controller through trigger
        // callbacks. The Hazards layer is in none of the ground masks that Figure sets.
        var pad = Block("Bounce Pad", new Vector2(-10, 0.15f), new Vector2(1.2f, 0.3f), KitLayers.Hazards, Color.FromBytes(90, 200, 120), trigger: true);
        pad.AddComponent<Jumper>().JumpPlatformBoost = 6f;

        var falling = Block("Falling Platform", new Vector2(-0.5f, 6.25f), new Vector2(2.5f, 0.5f), KitLayers.Platforms, Color.FromBytes(200, 110, 90));
        falling.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var sensor = new GameObject("Sensor") { Layer = KitLayers.Hazards };
        sensor.Transform.SetParent(falling.Transform, false);
        // The platform's top is 0.25 above its centre, and a sensor 0.2 high centred at 0.35
        // covers 0.25 to 0.45, just above the surface. As a child it moves along with the
        // platform.
        sensor.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        var sensorCollider = sensor.AddComponent<BoxCollider2D>();
        sensorCollider.IsTrigger = true;
        sensorCollider.Size = new Vector2(2.5f, 0.2f);
        var fallingPlatform = falling.AddComponent<FallingPlatform>();
        fallingPlatform.TimeBeforeFall = 1f;
        fallingPlatform.FallSpeed = 6f;
        // The lower limit is y = -3: from 6.25 the platform drops 9.25 units at speed 6, so it is
        // disabled about 1.5 seconds after the fall begins.
        fallingPlatform.Bounds = new Rect(-20, -3, 40, 30);
        // FallingPlatform looks this component up in its Initialization and then calls Kill on it
        // instead of deactivating the object itself.
        falling.AddComponent<AutoRespawn>().AutoRespawnDuration = 3f;

        // At y = 0.5 a character 1 unit tall has its feet on the ground. The figures below start
        // at the same two positions.
        var spawnA = Checkpoint("Spawn 1", new Vector2(-5, 0.5f), Character.FacingDirections.Right);
        var spawnB = Checkpoint("Spawn 2", new Vector2(5, 0.5f), Character.FacingDirections.Left);
        var one = Figure("Player1", new Vector2(-5, 0.5f), Color.FromBytes(240, 120, 60));
        var two = Figure("Player2", new Vector2(5, 0.5f), Color.FromBytes(80, 160, 240));

        var level = new GameObject("Level Manager").AddComponent<LevelManager>();
        // Both lists are filled in the same order: index 0 holds Player1 and Spawn 1, index 1
        // holds Player2 and Spawn 2.
        level.SceneCharacters.Add(one);
        level.SceneCharacters.Add(two);
        level.Checkpoints.Add(spawnA);
        level.Checkpoints.Add(spawnB);
    }

    /// <summary>
    /// The collider and the drawn rectangle share one size, so what is seen matches what is
    /// touched.
    /// </summary>
    private static GameObject Block(string name, Vector2 center, Vector2 size, int layer, Color color, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(center, 0);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Rectangle;
        shape.Size = size;
        shape.Color = color;
        return go;
    }

    private static Checkpoint Checkpoint(string name, Vector2 position, Character.FacingDirections facing)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        // As a type argument the name means the component class, not this method of the same name.
        var checkpoint = go.AddComponent<Checkpoint>();
        checkpoint.FacingDirection = facing;
        return checkpoint;
    }

    /// <summary>A character with a generated figure: body, head and an eye that shows the facing.</summary>
    private static Character Figure(string playerId, Vector2 position, Color color)
    {
        var go = new GameObject("Character " + playerId) { Layer = KitLayers.Player };
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        var controller = go.AddComponent<PlatformerController>();
        // Each mask holds a single layer, so the layer passed to Block decides which kind of
        // ground a block is for the controller.
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        controller.OneWayPlatformMask = LayerMask.FromLayer(KitLayers.OneWayPlatforms);
        controller.MovingOneWayPlatformMask = LayerMask.FromLayer(KitLayers.MovingOneWayPlatforms);

        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var renderer = model.AddComponent<SpriteRenderer>();
        // An image of 32 by 40 pixels at 40 pixels per unit measures 0.8 by 1 units, the same as
        // the box collider.
        renderer.Sprite = new Sprite(FigureImage(playerId), pixelsPerUnit: 40f);
        renderer.SortingOrder = 10;

        var character = go.AddComponent<Character>();
        character.PlayerID = playerId;
        character.CharacterModel = model;
        character.ModelRenderer = renderer;
        renderer.Color = color;
        go.AddComponent<InputManager>().PlayerID = playerId;
        go.AddComponent<CharacterHorizontalMovement>();
        go.AddComponent<CharacterJump>();
        go.AddComponent<CharacterDash>();
        go.AddComponent<CharacterGlide>();
        go.AddComponent<CharacterPause>();
        go.AddComponent<Health>();
        return character;
    }

    private static Image FigureImage(string name)
    {
        var image = new Image(32, 40, "Kit Figure " + name);
        var painter = new Painter(image);
        painter.Clear(Color.Clear);
        // Y grows downward here: the body runs from 14 to the bottom edge at 40, and the head
        // circle, covering 1 to 17, overlaps it. Both are white so that the renderer's colour can
        // tint them per player.
        painter.FillRoundedRect(new Rect(4, 14, 24, 26), 6, Color.White);
        painter.FillCircle(new Vector2(16, 9), 8, Color.White);
        // The eye sits at x = 20, right of the middle at 16, so the unflipped figure faces right.
        painter.FillCircle(new Vector2(20, 8), 2.5f, Color.Black);
        return image;
    }
}
