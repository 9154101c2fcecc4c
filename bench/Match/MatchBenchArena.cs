using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Bench.Match;

/// <summary>
/// Four characters from the game's templates, each with a different stomp and every extra ability (air dash,
/// glide, slow area, stats, shield), played by scripted keyboards: running, jumping, stomping each other and
/// the ground, so paralyses start and end; a slow, a rush and a shield are kept running on three of them.
/// </summary>
public sealed class MatchBenchArena
{
    private static readonly string[] Roster = { "Revazidav", "Dizer", "Zeraziz", "Vuvirur" };
    private int frame;

    public MatchBenchArena(int warmUpFrames = 600)
    {
        Log.Enabled = false;
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        InputBindings.LoadDefaults();
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        KitLayers.Define();
        var cosmetics = ContentCatalogue.Load().Cosmetics;
        CharacterTemplates.Register(Host.Runtime.Templates, cosmetics);
        Platform(new Vector2(0, -0.5f), new Vector2(30, 1), KitLayers.Platforms);
        Platform(new Vector2(-10, 2.5f), new Vector2(4, 0.2f), KitLayers.OneWayPlatforms);
        Platform(new Vector2(10, 2.5f), new Vector2(4, 0.2f), KitLayers.OneWayPlatforms);
        Platform(new Vector2(-15.5f, 5), new Vector2(1, 12), KitLayers.Platforms);
        Platform(new Vector2(15.5f, 5), new Vector2(1, 12), KitLayers.Platforms);
        new GameObject("Level Manager").AddComponent<MultiplayerLevelManager>().ReloadSceneOnGameOver = false;
        for (int i = 0; i < Roster.Length; i++)
        {
            var go = Objects.Instantiate(CharacterTemplates.Folder + Roster[i], new Vector3(-6 + i * 4, 0, 0))!;
            var character = go.GetComponent<CharacterRemake>()!;
            character.PlayerID = "Player" + (i + 1);
            go.AddComponent<AirDash>();
            go.AddComponent<Glide>();
            go.AddComponent<SlowArea>();
            if (go.GetComponent<CharacterShieldController>() is null) go.AddComponent<CharacterShieldController>();
            var health = go.GetComponent<CharacterHealth>()!;
            // Nobody is knocked out: the arena keeps its four fighters for the whole run.
            health.InitialHealth = health.MaximumHealth = health.CurrentHealth = 1_000_000;
            Characters.Add(character);
        }
        for (int i = 0; i < warmUpFrames; i++) Frame();
    }

    public HeadlessHost Host { get; }

    public List<CharacterRemake> Characters { get; } = new();

    /// <summary>One scripted frame of the whole loop: input, physics step, characters, animators.</summary>
    public void Frame()
    {
        var input = Host.Runtime.Input;
        int f = frame++;
        Drive(input, f, Key.A, Key.D, Key.Space, Key.Q, Key.E, 0);
        Drive(input, f, Key.Left, Key.Right, Key.RightControl, Key.RightShift, Key.Enter, 37);
        Drive(input, f, Key.J, Key.L, Key.U, Key.O, Key.P, 71);
        Drive(input, f, Key.C, Key.B, Key.N, Key.M, Key.H, 113);
        if (f % 180 == 0) KeepEffectsRunning();
        Host.Step();
    }

    /// <summary>The characters' own work for one step: abilities, stomps, statuses, controller moves, animators.</summary>
    public void CharactersStep()
    {
        for (int i = 0; i < Characters.Count; i++) Characters[i].EveryFrame();
    }

    private static void Drive(InputState input, int f, Key left, Key right, Key jump, Key stomp, Key dash, int phase)
    {
        int t = (f + phase) % 240;
        input.SetKey(right, t < 120);
        input.SetKey(left, t >= 120);
        int hop = (f + phase) % 50;
        input.SetKey(jump, hop < 8 || (hop >= 20 && hop < 24));
        input.SetKey(stomp, hop == 16);
        input.SetKey(dash, (f + phase) % 150 == 30);
    }

    private void KeepEffectsRunning()
    {
        Characters[0].GetComponent<CharacterStatusEffect>()!.AddStatus(StatusEffect.Slow, null, null);
        Characters[1].GetComponentInChildren<RushEffect>()!.Activate(Characters[1].GameObject, null, null);
        var shield = Characters[3].GetComponent<CharacterShieldController>()!;
        if (!shield.IsShieldActivated()) shield.Activate();
    }

    private static void Platform(Vector2 center, Vector2 size, int layer)
    {
        var go = new GameObject("Platform") { Layer = layer, Tag = "Platform" };
        go.Transform.Position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
    }
}
