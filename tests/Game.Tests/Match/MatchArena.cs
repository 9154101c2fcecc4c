/*
 * Gives tests a small local match without a scene file. The constructor first sets the
 * process-wide switches (logging, connection mode, input bindings), then makes its engine current,
 * registers the character templates and creates the ground and the level manager. Tests then spawn
 * characters, step frames and read the result. Since those switches are static, an arena has to be
 * disposed to put logging and the connection mode back.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Match;

/// <summary>An arena built in code on one engine: a ground, a level manager and the catalogue's character templates.</summary>
internal sealed class MatchArena : IDisposable
{
    /// <summary>
    /// The catalogue is loaded on first use and then shared by all arenas and rooms in the process,
    /// so tests should treat it as read-only.
    /// </summary>
    private static readonly Lazy<CosmeticsContent> cosmetics = new(() => ContentCatalogue.Load().Cosmetics);

    public MatchArena(bool withGround = true)
    {
        Log.Enabled = false;
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        InputBindings.LoadDefaults();
        // The engine must be current before the first object is created, because new GameObject
        // takes no engine as an argument.
        Runtime.MakeCurrent();
        KitLayers.Define();
        CharacterTemplates.Register(Runtime.Templates, Cosmetics);
        // A centre of -0.5 and a height of 1 put the surface at y = 0, which is why feet at 0 mean
        // standing. The ground reaches from x = -30 to 30.
        if (withGround) Ground = Platform("Ground", new Vector2(0, -0.5f), new Vector2(60, 1));
        LevelManager = new GameObject("Level Manager").AddComponent<MultiplayerLevelManager>();
        LevelManager.ReloadSceneOnGameOver = false;
    }

    public static CosmeticsContent Cosmetics => cosmetics.Value;

    public static string FirstCharacter => Cosmetics.characters[0].charName;

    public HeadlessHost Host { get; } = new();

    public EngineRuntime Runtime => Host.Runtime;

    public GameObject? Ground { get; }

    public MultiplayerLevelManager LevelManager { get; }

    public GameObject Platform(string name, Vector2 center, Vector2 size, int layer = KitLayers.Platforms, string tag = "Platform", bool trigger = false)
    {
        Runtime.MakeCurrent();
        var go = new GameObject(name) { Layer = layer, Tag = tag };
        go.Transform.Position = new Vector3(center, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A character from its template with its feet at <paramref name="feet"/>, started and settled for a frame.</summary>
    public CharacterRemake Spawn(string? name = null, Vector2? feet = null, Character.CharacterTypes type = Character.CharacterTypes.Player, string playerId = "Player1")
    {
        Runtime.MakeCurrent();
        var go = Objects.Instantiate(CharacterTemplates.Folder + (name ?? FirstCharacter), new Vector3(feet ?? Vector2.Zero, 0))!;
        var character = go.GetComponent<CharacterRemake>()!;
        // Type and player id are set on the finished instance. No frame runs in this method, so a
        // test steps before it reads what updates produce.
        character.CharacterType = type;
        character.PlayerID = playerId;
        // Nothing else here adds the character to the level manager, so one created without this
        // method has to be added by hand.
        LevelManager.Players.Add(character);
        return character;
    }

    /// <summary>The first character of the catalogue carrying the stomp <typeparamref name="T"/> instead of its own.</summary>
    public CharacterRemake SpawnWith<T>(Vector2 feet, string playerId = "Player1") where T : BaseStomp
    {
        string path = "Test Prefabs/" + typeof(T).Name;
        // The variant is registered once per engine, so a second spawn with the same stomp reuses
        // the template.
        if (!Runtime.Templates.Contains(path))
        {
            var entry = Cosmetics.characters[0];
            Runtime.Templates.Register(path, go => CharacterTemplates.Build(go, entry, typeof(T)));
        }
        Runtime.MakeCurrent();
        var character = Objects.Instantiate(path, new Vector3(feet, 0))!.GetComponent<CharacterRemake>()!;
        character.PlayerID = playerId;
        LevelManager.Players.Add(character);
        return character;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// The template's origin lies at the feet, so the transform's height is the height of the feet.
    /// </summary>
    public static float Feet(Character c) => c.Transform.Position.Y;

    public void Dispose()
    {
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        Log.Enabled = true;
    }
}
