using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// The steal mode's objects: the letter pickup template "LetterTile/Letter" (network-instantiated online),
/// the letter box with its spawner for an arena, and the name label a character carries.
/// </summary>
public static class LetterTemplates
{
    public const string PickupName = "Letter";
    public const string PickupPath = LetterTile.TemplateFolder + "/" + PickupName;

    public static readonly Vector2 BoxSize = new(1f, 1f);

    /// <summary>Registers the pickup with the engine's templates and, when given, the network client.</summary>
    public static void Register(EngineRuntime runtime, NetworkClient? client)
    {
        if (!runtime.Templates.Contains(PickupPath)) runtime.Templates.Register(PickupPath, BuildPickup);
        client?.Prefabs.Register(PickupPath, () => Objects.Instantiate(runtime.Templates.Get(PickupPath)!));
    }

    public static void BuildPickup(GameObject go) => BuildPickup<LetterController>(go);

    /// <summary>The pickup with a letter controller of a variant kind.</summary>
    public static void BuildPickup<TLetter>(GameObject go)
        where TLetter : LetterController, new()
    {
        go.AddComponent<NetworkView>();
        var tile = go.AddComponent<SpriteRenderer>();
        tile.Sprite = LetterArt.Tile;
        tile.SortingOrder = 14;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.75f, 0.75f);
        box.IsTrigger = true;
        var letter = new GameObject("Text");
        letter.Transform.SetParent(go.Transform, false);
        var text = letter.AddComponent<TextRenderer>();
        text.FontSize = 0.5f;
        text.Color = Color.FromBytes(60, 40, 110);
        text.SortingOrder = 15;
        var controller = go.AddComponent<TLetter>();
        controller.pickupSfx = LetterSounds.Pickup;
        controller.pickup = Burst(go, "Pickup Effect", Color.FromBytes(255, 230, 90));
        controller.destroy = Burst(go, "Destroy Effect", Color.FromBytes(200, 200, 220));
    }

    /// <summary>
    /// The arena's letter box (hidden until its spawner places it) and the spawner over the given positions;
    /// both are scene views with fixed ids, the same on every client.
    /// </summary>
    public static WordTileSpawner BuildLetterBox(EngineRuntime runtime, IReadOnlyList<Vector3> positions, int boxViewId, int spawnerViewId)
        => BuildLetterBox<LetterTile, WordTileSpawner>(runtime, positions, boxViewId, spawnerViewId, runtime.Templates.Get(PickupPath));

    /// <summary>The same with a box and spawner of variant kinds, releasing the given pickup.</summary>
    public static TSpawner BuildLetterBox<TTile, TSpawner>(EngineRuntime runtime, IReadOnlyList<Vector3> positions, int boxViewId, int spawnerViewId, Template? pickup)
        where TTile : LetterTile, new()
        where TSpawner : WordTileSpawner, new()
    {
        runtime.MakeCurrent();
        var boxObject = new GameObject("Letter Box") { Tag = "Stompable", Layer = KitLayers.Platforms };
        boxObject.SetActive(false);
        if (positions.Count > 0) boxObject.Transform.Position = positions[0];
        boxObject.AddComponent<NetworkView>().ViewId = boxViewId;
        var collider = boxObject.AddComponent<BoxCollider2D>();
        collider.Size = BoxSize;
        collider.Offset = new Vector2(0, BoxSize.Y / 2);
        boxObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var controller = boxObject.AddComponent<VTPlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        controller.OneWayPlatformMask = LayerMask.FromLayer(KitLayers.OneWayPlatforms);
        var face = new GameObject("Tile");
        face.Transform.SetParent(boxObject.Transform, false);
        face.Transform.LocalPosition = new Vector3(0, BoxSize.Y / 2, 0);
        var sprite = face.AddComponent<SpriteRenderer>();
        sprite.Sprite = LetterArt.Box;
        sprite.SortingOrder = 8;
        var tile = boxObject.AddComponent<TTile>();
        tile.instantiateLetter = pickup;
        tile.groundAudio = LetterSounds.BoxLanding;
        tile.destroyEffect = Burst(boxObject, "Box Burst", Color.FromBytes(196, 132, 70));
        boxObject.SetActive(true);

        var spawnerObject = new GameObject("Word Tile Spawner");
        spawnerObject.SetActive(false);
        spawnerObject.AddComponent<NetworkView>().ViewId = spawnerViewId;
        var spawner = spawnerObject.AddComponent<TSpawner>();
        spawner.letterTile = tile;
        spawner.letterTilePositions.AddRange(positions);
        spawner.spawnEffect = Burst(spawnerObject, "Spawn Effect", Color.FromBytes(255, 255, 255));
        spawnerObject.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// Gives a character its name for the steal mode: a label above the head and the name system reading it,
    /// left disabled until the mode enables it.
    /// </summary>
    public static NameSystem EquipName(GameObject character, string completeName)
    {
        var spot = FindChild(character.Transform, "NamePart") ?? character.Transform;
        var labelObject = new GameObject("Name Label");
        labelObject.Transform.SetParent(spot, false);
        var label = labelObject.AddComponent<TextRenderer>();
        label.Text = completeName;
        label.FontSize = 0.35f;
        label.Color = Color.White;
        label.SortingOrder = 16;
        var names = character.AddComponent<NameSystem>();
        names.playerNameUI = label;
        names.SetCompleteName(completeName);
        names.Enabled = false;
        return names;
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        return null;
    }

    private static ParticleEmitter Burst(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.PlayOnEnable = false;
        emitter.Duration = 0.2f;
        emitter.Rate = 0;
        emitter.AddBurst(0, 14);
        emitter.Spread = 180;
        emitter.MinSpeed = 1.5f;
        emitter.MaxSpeed = 3.5f;
        emitter.MinLifetime = 0.3f;
        emitter.MaxLifetime = 0.6f;
        emitter.Sprite = LetterArt.Spark;
        emitter.StartColor = color;
        emitter.EndColor = color.WithAlpha(0);
        emitter.SortingOrder = 17;
        return emitter;
    }
}
