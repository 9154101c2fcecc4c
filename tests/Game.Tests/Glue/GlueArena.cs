/*
 * Sets up a local, single-process arena in which tests can spawn template characters among props
 * and step time by hand. The constructor does the setup in a fixed order: the host's runtime is
 * made current, then layers and templates are registered, then the props and the level manager are
 * built. Spawn adds characters to that manager, and the step methods pass straight to the host.
 * The logging switch and the selected connection are static, so they reach beyond one instance.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Arena;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Glue;

/// <summary>
/// The arena builder's fixture map (ground top at y = -2) with the given props, played by the game's own
/// characters from their templates.
/// </summary>
internal sealed class GlueArena : IDisposable
{
    /// <summary>
    /// A caller may pass its own host; otherwise a new one is made. The same host runs the props,
    /// the level manager and the characters, so one step advances them all.
    /// </summary>
    public GlueArena(string props, HeadlessHost? host = null, string extraLayers = "")
    {
        Log.Enabled = false;
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        Host = host ?? new HeadlessHost();
        Host.Runtime.MakeCurrent();
        KitLayers.Define();
        CharacterTemplates.Register(Host.Runtime.Templates, MatchArena.Cosmetics);
        Props = new PropArena(props, extraLayers, Host);
        LevelManager = new GameObject("Level Manager").AddComponent<MultiplayerLevelManager>();
        LevelManager.ReloadSceneOnGameOver = false;
    }

    public HeadlessHost Host { get; }

    public PropArena Props { get; }

    public MultiplayerLevelManager LevelManager { get; }

    /// <summary>
    /// The JSON below opens with a comma because it is appended after an earlier entry in a list.
    /// </summary>
    public GameObject Prop(string name) => Props.Prop(name);

    /// <summary>An arena decoration layer with a pool of two shockwaves.</summary>
    public const string ShockwavePool = """
        ,
        { "type": "objectgroup", "name": "decorations", "objects": [
          { "id": 34, "name": "Pool", "type": "shockwavePool", "x": 0, "y": 0, "point": true, "properties": [ { "name": "count", "type": "int", "value": 2 } ] }
        ] }
        """;

    /// <summary>The catalogue's first character from its template, feet at <paramref name="feet"/>.</summary>
    public CharacterRemake Spawn(Vector2 feet, Character.CharacterTypes type = Character.CharacterTypes.Player, string playerId = "Player1")
    {
        // Type and player id are set right after instantiation, before the next step, so the
        // character's first frame already sees them.
        Host.Runtime.MakeCurrent();
        var go = Objects.Instantiate(CharacterTemplates.Folder + MatchArena.FirstCharacter, new Vector3(feet, 0))!;
        var character = go.GetComponent<CharacterRemake>()!;
        character.CharacterType = type;
        character.PlayerID = playerId;
        LevelManager.Players.Add(character);
        return character;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int frames = 300) => Host.StepUntil(condition, frames);

    public void Dispose() => Log.Enabled = true;
}
