/*
 * Checks that bots can get around in four arenas, each loaded offline in its own mode.
 * BotNavigation.Prepare readies the navigation from one character, and the test then searches a
 * path from each spawn point to the spawn points and flee spots. Pairs without a path are
 * gathered, so one failure lists them together.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.BombMode;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>The packaged arenas' navigation for the bots, as the first bot builds it.</summary>
public sealed class ArenaNavigationTests
{
    public static TheoryData<string, GameMode.Modes> Arenas => new()
    {
        { CityArenaScene.Name, GameMode.Modes.Steal },
        { HauntedHouseArenaScene.Name, GameMode.Modes.Bomb },
        { PirateShipArenaScene.Name, GameMode.Modes.Chest },
        { SurvivalArenaScene.Name, GameMode.Modes.Survival },
    };

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Every_flee_spot_and_spawn_point_is_reachable_from_every_spawn_point(string scene, GameMode.Modes mode)
    {
        using var scope = new ModeScope(mode);
        var host = ModeScope.LoadOffline(scene);
        var bot = Objects.FindObjectsOfType<Nettlerun.Game.Match.CharacterRemake>()[0];
        BotNavigation.Prepare(bot);
        var world = Objects.FindObjectOfType<NavigationWorld>()!;
        var graph = world.Graph;
        var spots = Objects.FindObjectOfType<FleeSpots>()!.GetFleeTargetTransform();
        Assert.Equal(4, spots.Length);

        var layout = Objects.FindObjectOfType<Nettlerun.Game.Content.Levels.ArenaLayout>()!;
        // Spawn sets may share a position, so duplicates are dropped. Flee spots join the goals
        // but not the starts: 3 places and 4 spots would give 3 x 7 = 21 searches.
        var places = layout.SpawnSets.Values.SelectMany(s => s).Select(c => Flat(c.Transform.Position)).Distinct().ToList();
        var goals = places.Concat(spots.Select(s => Flat(s.Position))).ToList();
        var path = new NavPath();
        var missing = new List<string>();
        foreach (var from in places)
        {
            // Positions need not lie on the graph; the nearest graph point within 3 units stands
            // for them.
            Assert.True(graph.TryGetClosestPoint(from, 3f, out var start), $"spawn {from} is off the graph");
            foreach (var to in goals)
            {
                Assert.True(graph.TryGetClosestPoint(to, 3f, out var goal), $"{to} is off the graph");
                if (!world.Pathfinder.FindPath(start, goal, path)) missing.Add($"{from} -> {to}");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // Nothing else uses the host after loading, so this keeps it reachable until the searches
        // are done.
        GC.KeepAlive(host);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
