/*
 * Checks the packaged level files, both as parsed maps and as running scenes. One table pairs each
 * arena scene with its level file and feeds the theories, and a separate test ties that table to
 * the packaged files, so neither can grow without the other. The map tests read the data that
 * modes and bots rely on, and the scene test loads each arena on a headless host to see that the
 * built layout offers its places too.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Arena;

public class PackagedArenaTests
{
    public static TheoryData<string, string> Arenas => new()
    {
        { CityArenaScene.Name, CityArenaScene.LevelFile },
        { HauntedHouseArenaScene.Name, HauntedHouseArenaScene.LevelFile },
        { PirateShipArenaScene.Name, PirateShipArenaScene.LevelFile },
        { SurvivalArenaScene.Name, SurvivalArenaScene.LevelFile },
        { TowerModeTestScene.Name, TowerModeTestScene.LevelFile },
    };

    [Fact]
    public void EveryPackagedLevelIsAnArenaScene()
    {
        // Sorted by ordinal because the comparison is by sequence, and PackagedLevels has to
        // return that order as well.
        var files = Arenas.Select(row => (string)row[1]).OrderBy(f => f, StringComparer.Ordinal);
        Assert.Equal(files, LevelLoader.PackagedLevels());
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void EachArenaHoldsWhatTheMatchAndTheBotsNeedInsideTheView(string scene, string file)
    {
        var map = LevelLoader.LoadPackaged(file);

        Assert.Equal(scene, map.Name);
        for (int players = 1; players <= LevelMap.MaxPlayers; players++)
            Assert.Equal(players, map.SpawnSets[players].Count);
        Assert.Equal(LevelLoader.FleeSpotNames, map.FleeSpots.Select(f => f.Name));
        Assert.NotEmpty(map.RespawnPoints);
        Assert.NotEmpty(map.NavigationLinks);
        Assert.Single(map.MarkersOf("instantiate"));
        foreach (var anchor in new[] { "ScoreStrip", "TimerTop", "TimerMid", "ModeTips", "Spectating" }) Assert.True(map.HudAnchors.ContainsKey(anchor), anchor);
        // A bot must fit where a link ends: half a character's width clear of the walls.
        foreach (var link in map.NavigationLinks)
            foreach (var end in link.Line)
                foreach (var wall in map.Solids.Where(w => w.Kind == "wall"))
                    Assert.False(MathF.Abs(end.X - wall.Center.X) < wall.Size.X / 2 + 0.4f && MathF.Abs(end.Y - wall.Center.Y) < wall.Size.Y / 2, link + " ends in " + wall);
        // What a player sees stays inside the 1280 x 720 view; bird lanes and spawn points lie beyond the edges on purpose.
        var half = map.Size / 2 + new System.Numerics.Vector2(0.001f);
        // Checks the whole box, not just its centre: on a map 10 units wide, an object centred at
        // 4.9 and 0.4 wide reaches 5.1 and fails. The 0.001 of slack absorbs float rounding.
        foreach (var o in map.Solids.Concat(map.Props).Concat(map.SpawnSets.Values.SelectMany(s => s)).Concat(map.RespawnPoints).Concat(map.FleeSpots))
        {
            Assert.True(o.Center.X - o.Size.X / 2 >= -half.X && o.Center.X + o.Size.X / 2 <= half.X, o.ToString());
            Assert.True(o.Center.Y - o.Size.Y / 2 >= -half.Y && o.Center.Y + o.Size.Y / 2 <= half.Y, o.ToString());
        }
    }

    [Fact]
    public void TheModesFindTheirPlaces()
    {
        Assert.True(LevelLoader.LoadPackaged(CityArenaScene.LevelFile).MarkersOf("letterTile").Count() >= 4);
        Assert.True(LevelLoader.LoadPackaged(PirateShipArenaScene.LevelFile).MarkersOf("chest").Count() >= 4);
        foreach (var file in new[] { SurvivalArenaScene.LevelFile, TowerModeTestScene.LevelFile })
        {
            // Compared as sets, so repeated strips and their order do not matter, but each
            // orientation must occur and no other may.
            var strips = LevelLoader.LoadPackaged(file).MarkersOf("challengeStrip").Select(s => s.GetString("orientation")).ToHashSet();
            Assert.Equal(LevelLoader.StripOrientations.ToHashSet(), strips);
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void EachArenaSceneBuildsAndRunsWithASpawnSetPerPlayerCount(string scene, string file)
    {
        // The shared rows pass a file as well, so the parameter has to stay although only the
        // scene name is used.
        _ = file;
        var host = new HeadlessHost();
        // Scenes are loaded by name from this catalogue, so registering has to come first.
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(scene);
        host.StepSeconds(1f);

        var layout = Objects.FindObjectOfType<ArenaLayout>();
        Assert.NotNull(layout);
        for (int players = 1; players <= LevelMap.MaxPlayers; players++)
            Assert.Equal(players, layout.SpawnSetFor(players)!.Count);
        // Sets exist for 1 to 4 players; asking for 5 gives null, not an exception.
        Assert.Null(layout.SpawnSetFor(5));
        Assert.Equal(4, layout.FleeSpots.Count);
        Assert.NotNull(layout.InstantiatePoint);
        Assert.NotEmpty(Objects.FindObjectsOfType<BackgroundScroll>());
        Assert.NotNull(Objects.FindObjectOfType<BirdSpawner>());
        Assert.Equal(4, ShockwaveAnimManager.Instance.shockwaveAnim.Length);
        Assert.All(layout.SpawnSetFor(4)!, c => Assert.IsType<Checkpoint>(c));
        Assert.NotNull(Camera.Main);
        // Orthographic size is half the view's height: 720 pixels at 50 a unit are 14.4 units, so
        // 7.2, compared to three decimals.
        Assert.Equal(7.2f, Camera.Main!.OrthographicSize, 3);
    }
}
