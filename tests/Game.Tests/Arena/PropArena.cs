/*
 * Gives the prop tests a ready arena and the JSON snippets to describe one. Box, Text, Number,
 * Whole and Flag write map objects and properties as text; the constructor splices them into the
 * fixture, builds the map and runs one frame; Prop, Traps and Hero then look up or add objects.
 * These three make the arena's own host current first, which matters when two arenas are alive at
 * once. The fakes at the end give a character the interfaces that props work with.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Arena;

/// <summary>
/// The loader's fixture map (10 x 6 units, ground top at y = -2) with the given props, built by the arena
/// builder on a headless host, with kit characters added where a test needs them.
/// </summary>
internal sealed class PropArena
{
    /// <summary>
    /// The ground starts at pixel 250 on a map 300 high: (150 - 250) / 50 = -2.
    /// </summary>
    public const float GroundTop = -2f;

    public PropArena(string props, string extraLayers = "", HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Host.Runtime.MakeCurrent();
        InputBindings.LoadDefaults();
        Map = LevelLoader.Parse(LevelLoaderTests.Fixture(props: props, extraLayers: extraLayers), "props.tmj");
        Layout = ArenaSceneBuilder.Build(Map);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LevelMap Map { get; }

    public ArenaLayout Layout { get; }

    public GameObject Prop(string name)
    {
        Host.Runtime.MakeCurrent();
        // Throws on a missing prop, so a mistyped name fails here and not later as a null.
        return Objects.Find(name) ?? throw new InvalidOperationException("no prop " + name);
    }

    public List<Trap> Traps()
    {
        Host.Runtime.MakeCurrent();
        // Inactive traps are included, so one that is switched off is still listed.
        return Objects.FindObjectsOfType<Trap>(includeInactive: true);
    }

    /// <summary>A 0.8 x 1 player whose feet are at <paramref name="feet"/>.</summary>
    public Character Hero(Vector2 feet, Character.CharacterTypes type = Character.CharacterTypes.Player)
    {
        Host.Runtime.MakeCurrent();
        var go = new GameObject("Hero") { Layer = KitLayers.Player, Tag = TeleporterRemake.PlayerTag };
        // The box is 1 high around the transform, so the centre sits 0.5 above the feet: feet at
        // -2 put it at -1.5.
        go.Transform.Position = new Vector3(feet.X, feet.Y + 0.5f, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        var controller = go.AddComponent<PlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        controller.OneWayPlatformMask = LayerMask.FromLayer(KitLayers.OneWayPlatforms);
        // The picture is a child object, so its renderer can be hidden while the character's body
        // and collider stay at work.
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var renderer = model.AddComponent<SpriteRenderer>();
        var character = go.AddComponent<Character>();
        character.CharacterType = type;
        character.CharacterModel = model;
        character.ModelRenderer = renderer;
        go.AddComponent<InputManager>();
        go.AddComponent<CharacterHorizontalMovement>();
        go.AddComponent<CharacterJump>();
        go.AddComponent<Health>();
        return character;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Takes pixels from the map's top left corner with y downwards: 200, 100, 100, 20 becomes a 2
    /// x 0.4 box centred at (0, 0.8). Text goes in unescaped, so names must not contain quotes or
    /// backslashes.
    /// </summary>
    public static string Box(int id, string kind, string name, int x, int y, int w, int h, string properties = "") =>
        $$"""{ "id": {{id}}, "name": "{{name}}", "type": "{{kind}}", "x": {{x}}, "y": {{y}}, "width": {{w}}, "height": {{h}}, "properties": [ {{properties}} ] }""";

    public static string Text(string name, string value) => $$"""{ "name": "{{name}}", "type": "string", "value": "{{value}}" }""";

    /// <summary>
    /// The invariant culture keeps the decimal point; a locale with decimal commas would write 0,5
    /// and break the JSON.
    /// </summary>
    public static string Number(string name, float value) => $$"""{ "name": "{{name}}", "type": "float", "value": {{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""";

    public static string Whole(string name, int value) => $$"""{ "name": "{{name}}", "type": "int", "value": {{value}} }""";

    /// <summary>
    /// JSON wants lower-case true and false, where C# would print True and False.
    /// </summary>
    public static string Flag(string name, bool value) => $$"""{ "name": "{{name}}", "type": "bool", "value": {{(value ? "true" : "false")}} }""";
}

/// <summary>Stands in for the game's stomp ability.</summary>
internal sealed class FakeStomp : Behaviour, IStompState
{
    public bool IsStomping { get; set; } = true;

    public int DamagePerStomp { get; set; } = 10;
}

/// <summary>Stands in for the game's action counter and status effects.</summary>
internal sealed class FakeCounterAndStatus : Behaviour, IFallCounter, IParalysable
{
    public int Falls { get; private set; }

    public int Paralyses { get; private set; }

    public bool IsParalyzed { get; set; }

    public void IncreaseFallCounter() => Falls++;

    /// <summary>
    /// Starts the paralysis and leaves it on: onEnd is not called, so IsParalyzed stays true until
    /// something else clears it.
    /// </summary>
    public void AddParalysis(Action onStart, Action onEnd)
    {
        Paralyses++;
        IsParalyzed = true;
        onStart();
    }
}

/// <summary>Stands in for the game's character answering the cannon.</summary>
internal sealed class FakePassenger : Behaviour, ICannonPassenger
{
    public bool CanBeCaughtByCannon { get; set; }

    public void SetCharacterVisibility(bool visible)
    {
    }

    public void SetCannonHold(bool held)
    {
    }
}
