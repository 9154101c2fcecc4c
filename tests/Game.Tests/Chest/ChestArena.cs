/*
 * Builds a small chest arena in a given runtime, offline or for one network client. The
 * constructor makes that runtime current first, because the objects and templates that follow
 * belong to it, then registers the trophy and character templates and builds the spawner with its
 * chest. With a client, the character is also registered as a network prefab, so that it can be
 * spawned by path.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Net;

namespace Nettlerun.Game.Tests.Chest;

/// <summary>The chest mode's scene objects on one client: the rules' stand-in, the spawner with two drop positions, the chest and the trophy template.</summary>
internal sealed class ChestArena
{
    public const string CharacterPath = "Test Prefabs/Chest";
    /// <summary>
    /// Both points hang above the ground, so the chest has to fall, and both lie more than 3 from
    /// the centre, which the tests use to tell a real drop.
    /// </summary>
    public static readonly Vector3[] Drops = { new(-4, 3, 0), new(4, 3, 0) };

    public ChestArena(EngineRuntime runtime, NetworkClient? client = null)
    {
        runtime.MakeCurrent();
        Mode = new GameObject("Chest Mode").AddComponent<TestChestMode>();
        ChestProps.RegisterTrophy(runtime, client);
        var entry = MatchArena.Cosmetics.characters[0];
        if (!runtime.Templates.Contains(CharacterPath))
        {
            runtime.Templates.Register(CharacterPath, go =>
            {
                CharacterTemplates.Build(go, entry, typeof(ChestStomp));
                ChestParts.Attach(go);
            });
        }
        client?.Prefabs.Register(CharacterPath, () => Objects.Instantiate(runtime.Templates.Get(CharacterPath)!));
        var root = new GameObject("Chest Props").Transform;
        var points = new List<Transform>();
        foreach (var at in Drops)
        {
            var point = new GameObject("Chest Position").Transform;
            point.SetParent(root, false);
            point.LocalPosition = at;
            points.Add(point);
        }
        Spawner = ChestProps.BuildSpawner(root, points);
        Chest = Spawner.chest!;
        // The ids are the same in each arena, which lets the spawner and chest of one client match
        // those of another.
        Spawner.GetComponent<NetworkView>()!.ViewId = 911;
        Chest.GetComponent<NetworkView>()!.ViewId = 912;
    }

    public TestChestMode Mode { get; }

    public ChestSpawner Spawner { get; }

    public Modes.Chest.Chest Chest { get; }

    public static ChestStomp StompOf(Engine.Component c) => c.GetComponent<ChestStomp>()!;

    /// <summary>
    /// Searches the current runtime, so with several clients the caller must make the right one
    /// current first.
    /// </summary>
    public static List<TrophyController> Trophies() => Objects.FindObjectsOfType<TrophyController>();
}
