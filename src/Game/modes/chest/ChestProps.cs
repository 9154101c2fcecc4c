/*
 * Builds the chest mode's objects in code, component by component, and hands back the parts the
 * game keeps. RegisterTrophy stores the trophy's builder as a template and lets a network client
 * instantiate it, while BuildSpawner makes the spawner together with its chest. The generic
 * builders do the work for the plain ones, so a variant changes only the component type. Other
 * classes rely on the layout made here, above all on the chest's first child and on the spawner
 * being filled before it wakes.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>
/// The chest mode's props as an arena holds them: the trophy templates under "Trophy/", the chest and the
/// spawner with its drop positions, their effects and sounds.
/// </summary>
public static class ChestProps
{
    public const string TrophyName = "Trophy";

    public static readonly Vector2 ChestSize = new(1f, 0.8f);

    /// <summary>
    /// Synthesised on first use and shared from then on, so building several chests makes the clip
    /// once.
    /// </summary>
    private static readonly Lazy<AudioClip> landing = new(() => AudioSynth.Mix("Chest Landing",
        AudioSynth.Tone("Chest Thud", 120, 0.25f, Waveform.Sine, 0.7f, endFrequency: 50),
        AudioSynth.Noise("Chest Dust", 0.18f, 0.3f)));

    private static readonly Lazy<AudioClip> pickup = new(() => AudioSynth.Sequence("Trophy Pickup",
        AudioSynth.Tone("Pickup Low", 660, 0.07f, Waveform.Square, 0.3f),
        AudioSynth.Tone("Pickup High", 990, 0.14f, Waveform.Square, 0.3f)));

    public static AudioClip LandingSfx => landing.Value;

    public static AudioClip PickupSfx => pickup.Value;

    public static string TrophyPath => Chest.TrophyFolder + TrophyName;

    /// <summary>Registers the trophy template, and lets the network client create it from the same template.</summary>
    public static void RegisterTrophy(EngineRuntime runtime, NetworkClient? client = null)
    {
        // A second call for the same runtime keeps the template already there, while a client
        // passed in is still registered, so calling first without a client and later with one
        // works.
        if (!runtime.Templates.Contains(TrophyPath)) runtime.Templates.Register(TrophyPath, BuildTrophy);
        // The template is looked up when a trophy is created, not now; the line above has made
        // sure that it exists.
        client?.Prefabs.Register(TrophyPath, () => Objects.Instantiate(runtime.Templates.Get(TrophyPath)!));
    }

    public static void BuildTrophy(GameObject go) => BuildTrophy<TrophyController>(go);

    /// <summary>The trophy with a controller of a variant kind.</summary>
    public static void BuildTrophy<TTrophy>(GameObject go)
        where TTrophy : TrophyController, new()
    {
        go.Tag = "Trophy";
        go.AddComponent<NetworkView>();
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        var sprite = model.AddComponent<SpriteRenderer>();
        sprite.Sprite = ChestArt.Trophy;
        sprite.SortingOrder = 9;
        model.AddComponent<TrophyIcon>().bobHeight = 0.12f;
        // Radius and offset are both 0.45, so the trigger reaches from the object's origin up to
        // 0.9 above it, centred on the model.
        var ring = go.AddComponent<CircleCollider2D>();
        ring.Radius = 0.45f;
        ring.Offset = new Vector2(0, 0.45f);
        ring.IsTrigger = true;
        // The sound and effects are set only after the controller is added, so a variant must not
        // need them while it is being added.
        var trophy = go.AddComponent<TTrophy>();
        trophy.pickupSfx = PickupSfx;
        trophy.pickup = Sparkle(go, "Pickup", Color.FromBytes(255, 224, 96));
        trophy.destroy = Sparkle(go, "Destroy", Color.FromBytes(200, 200, 210));
    }

    /// <summary>The chest, hidden until the spawner places it; its first child is the model and the trophy's spawn point.</summary>
    public static Chest BuildChest(Transform parent) => BuildChest<Chest>(parent);

    /// <summary>The chest with a component of a variant kind.</summary>
    public static TChest BuildChest<TChest>(Transform parent)
        where TChest : Chest, new()
    {
        // ChestStomp.OnStompContact looks for this tag together with a Chest component in the
        // collider's parents; without either, the contact is handled as an ordinary stomp.
        var go = new GameObject("Chest") { Tag = "Stompable" };
        go.Transform.SetParent(parent, false);
        go.AddComponent<NetworkView>();
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = ChestSize;
        // Half the height, 0.8 / 2 = 0.4, puts the box's lower edge on the origin, so a drop
        // position marks the chest's foot, not its middle.
        box.Offset = new Vector2(0, ChestSize.Y / 2);
        box.IsTrigger = true;
        var controller = go.AddComponent<PlatformerController>();
        // The general mask holds all four platform layers, and the three special kinds are named
        // again in their own masks below; a change to one of those layers has to be made in both
        // places.
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms) | LayerMask.FromLayer(KitLayers.OneWayPlatforms)
            | LayerMask.FromLayer(KitLayers.MovingPlatforms) | LayerMask.FromLayer(KitLayers.MovingOneWayPlatforms);
        controller.OneWayPlatformMask = LayerMask.FromLayer(KitLayers.OneWayPlatforms);
        controller.MovingPlatformMask = LayerMask.FromLayer(KitLayers.MovingPlatforms);
        controller.MovingOneWayPlatformMask = LayerMask.FromLayer(KitLayers.MovingOneWayPlatforms);

        // Must stay the first child added: ChestSpawner.Initialization takes child 0 as the object
        // it shows and hides. With the wave or an effect in front, hiding the chest would leave
        // the model visible.
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, ChestSize.Y / 2, 0);
        var sprite = model.AddComponent<SpriteRenderer>();
        sprite.Sprite = ChestArt.Chest;
        sprite.SortingOrder = 8;
        var bounce = model.AddComponent<Animator>();
        bounce.Controller = new AnimatorController("Chest");
        bounce.Enabled = false;

        var waveObject = new GameObject("GroundWave");
        waveObject.Transform.SetParent(go.Transform, false);
        var waveSprite = waveObject.AddComponent<SpriteRenderer>();
        waveSprite.Sprite = ChestArt.GroundWave;
        waveSprite.SortingOrder = 7;
        waveSprite.Enabled = false;
        var wave = waveObject.AddComponent<Animator>();
        wave.Controller = GroundWaveController();

        var chest = go.AddComponent<TChest>();
        // The bare name, without the folder that TrophyPath puts before it for the template.
        chest.trophy = TrophyName;
        chest.groundEffect = wave;
        chest.groundAudio = LandingSfx;
        chest.destroyEffect = Sparkle(go, "Destroy Effect", Color.FromBytes(170, 110, 60));
        return chest;
    }

    /// <summary>The spawner with its chest and drop positions.</summary>
    public static ChestSpawner BuildSpawner(Transform parent, IReadOnlyList<Transform> positions)
    {
        var go = new GameObject("Chest Spawner");
        go.Transform.SetParent(parent, false);
        go.AddComponent<NetworkView>();
        // Inactive while it is filled, so that Awake runs only at SetActive(true). Its
        // Initialization returns early without a chest or positions, which would leave the
        // collider unknown, the chest unhidden and the first spawn unset.
        go.SetActive(false);
        var spawner = go.AddComponent<ChestSpawner>();
        // Placed beside the spawner under the same parent, so the spawner's inactive spell does
        // not reach the chest.
        spawner.chest = BuildChest(parent);
        // The list is copied but its transforms are shared: a moved position counts at the next
        // drop, a later change to the caller's list does not. With no positions the spawner never
        // places a chest.
        spawner.chestPositions.AddRange(positions);
        // PlaceChest moves this emitter to the drop position itself, which replaces the 0.4 lift
        // that Sparkle gives it.
        spawner.spawnEffect = Sparkle(go, "Spawn Effect", Color.FromBytes(255, 255, 255));
        go.SetActive(true);
        return spawner;
    }

    private static AnimatorController GroundWaveController()
    {
        var c = new AnimatorController("Ground Wave").AddTrigger("groundWave");
        c.AddState("Idle");
        c.AddState("Wave", AnimationClip.FromSprites("Ground Wave", 8, false, ChestArt.GroundWave));
        // Wave can be entered from any state by the trigger, and no transition added here leads
        // back to Idle.
        c.AddAnyStateTransition("Wave").When("groundWave");
        return c;
    }

    /// <summary>
    /// A one-shot puff: with a rate of 0 its particles come from the single burst of 18 at time 0,
    /// and only once something calls Play. They live 0.3 to 0.6 s, so some can outlast the 0.3 s
    /// duration.
    /// </summary>
    private static ParticleEmitter Sparkle(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.PlayOnEnable = false;
        emitter.Duration = 0.3f;
        emitter.Rate = 0f;
        emitter.AddBurst(0f, 18);
        emitter.MinSpeed = 1.5f;
        emitter.MaxSpeed = 3.5f;
        emitter.Spread = 180f;
        emitter.MinLifetime = 0.3f;
        emitter.MaxLifetime = 0.6f;
        emitter.StartColor = color;
        // The same colour at alpha 0, so the particles fade out without changing hue.
        emitter.EndColor = color.WithAlpha(0);
        emitter.StartSize = 0.14f;
        emitter.SortingOrder = 17;
        return emitter;
    }
}
