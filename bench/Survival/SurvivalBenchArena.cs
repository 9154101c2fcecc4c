using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Platformer;

namespace Nettlerun.Bench.Survival;

/// <summary>
/// A survival frame under a full volley: four characters with the survival stomp on a ground, and the game's
/// own challenge objects in flight: 5 arrows, 4 meteors, 3 lasers, a homing missile on one player and a black
/// hole pulling all four. Pooled objects are made to last (no lifetime) so the volley stays up while measured.
/// </summary>
public sealed class SurvivalBenchArena
{
    private static readonly string[] Roster = { "Revazidav", "Dizer", "Zeraziz", "Vuvirur" };

    public SurvivalBenchArena(int warmUpFrames = 180)
    {
        Log.Enabled = false;
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        GameManagerRemake.SelectedMode = GameMode.Modes.Survival;
        InputBindings.LoadDefaults();
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        KitLayers.Define();
        CharacterTemplates.Register(Host.Runtime.Templates, ContentCatalogue.Load().Cosmetics);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 7.2f;
        var ground = new GameObject("Ground") { Layer = KitLayers.Platforms, Tag = "Platform" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(30, 1);
        new GameObject("Level Manager").AddComponent<MultiplayerLevelManager>().ReloadSceneOnGameOver = false;
        Rules = new GameObject("Rules").AddComponent<BenchSurvivalRules>();
        Challenges = SurvivalChallengeSetup.Add(Strips(), new Vector2(25.6f, 14.4f));
        for (int i = 0; i < Roster.Length; i++)
        {
            var character = Objects.Instantiate(CharacterTemplates.Folder + Roster[i], new Vector3(-9 + i * 2, 0, 0))!.GetComponent<CharacterRemake>()!;
            character.PlayerID = "Player" + (i + 1);
            Characters.Add(character);
        }
        Host.Step();
        foreach (var c in Characters) TowerStomp.Equip(c, SurvivalChallengeSetup.TargetMarker);
        Host.Step();
        Fire();
        for (int i = 0; i < warmUpFrames; i++) Host.Step();
    }

    public HeadlessHost Host { get; }

    public BenchSurvivalRules Rules { get; }

    public SurvivalChallengeSetup.Challenges Challenges { get; }

    public List<CharacterRemake> Characters { get; } = new();

    public void Frame() => Host.Step();

    /// <summary>Objects of the volley that are out now (arrows, meteors, lasers, missiles).</summary>
    public int InFlight()
    {
        int n = 0;
        foreach (var m in new EnvironmentChallengeManager[] { Challenges.Arrows, Challenges.Meteors, Challenges.Lasers, Challenges.Missiles })
            foreach (var go in ((SimpleObjectPooler)m.ShootPoint!.ObjectPooler!).PooledGameObjects)
                if (go.ActiveSelf) n++;
        return n;
    }

    private void Fire()
    {
        foreach (var m in new EnvironmentChallengeManager[] { Challenges.Arrows, Challenges.Meteors, Challenges.Lasers, Challenges.Missiles })
            foreach (var go in ((SimpleObjectPooler)m.ShootPoint!.ObjectPooler!).PooledGameObjects)
                go.GetComponent<PoolableObject>()!.LifeTime = 0;
        // Arrows above the players' heads, meteors beside them: nothing returns to its pool on a contact.
        for (int i = 0; i < 5; i++) Challenges.Arrows.SpawnChallengeRPC(new Vector3(-12, 4 + i * 0.5f, 0), new Vector3(12, 4 + i * 0.5f, 0));
        for (int i = 0; i < 4; i++) Challenges.Meteors.SpawnChallengeRPC(new Vector3(3 + i * 2, 7, 0), new Vector3(3 + i * 2, -40, 0));
        for (int i = 0; i < 3; i++) Challenges.Lasers.SpawnChallengeRPC(new Vector3(12.6f, 2 + i, 0), (int)SpawnPointOrientation.Right);
        Challenges.Missiles.SpawnPoints.RemoveAll(p => p.Orientation != SpawnPointOrientation.Top);
        Challenges.Missiles.SpawnChallenge();
        foreach (var go in ((SimpleObjectPooler)Challenges.Missiles.ShootPoint!.ObjectPooler!).PooledGameObjects)
        {
            // The missile hits its target once, then keeps flying round it.
            var damage = go.GetComponent<MissileDamageOnTouch>()!;
            damage.ReturnToPoolOnHit = false;
            damage.TriggerOnlyOnce = true;
        }
        // The hole sits among the players, so they gather at its foot, away from the arrows and meteors.
        Challenges.BlackHoles.SpawnChallengeRPC(new Vector3(-6, 0.8f, 0), 1_000_000f);
    }

    private static ArenaChallengeStrip[] Strips()
    {
        var root = new GameObject("Strips");
        ArenaChallengeStrip Strip(string name, string orientation, Vector2 at, Vector2 size)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.Position = new Vector3(at, 0);
            return new ArenaChallengeStrip { Name = name, Orientation = orientation, Transform = go.Transform, Size = size };
        }
        var top = Strip("Top Strip", "Top", new Vector2(0, 6.8f), new Vector2(16, 0.3f));
        var bottom = Strip("Bottom Strip", "Bottom", new Vector2(0, 0.2f), new Vector2(16, 0.3f));
        top.Destination = bottom;
        return new[] { top, bottom, Strip("Left Strip", "Left", new Vector2(-12.6f, 3), new Vector2(0.3f, 4)), Strip("Right Strip", "Right", new Vector2(12.6f, 3), new Vector2(0.3f, 4)) };
    }
}
