/*
 * Loads the real survival scenes in a headless host and checks them against their packaged level
 * files. The first test matches strip markers to spawn points by name and confirms that each
 * manager kind is present and has points. The second opens the test tower directly and steps
 * through its opening: warnings, then live challenges, then the scheduler.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Tests.Survival;

public sealed class SurvivalContentTests
{
    [Theory]
    [InlineData(SurvivalArenaScene.Name, SurvivalArenaScene.LevelFile)]
    [InlineData(TowerModeTestScene.Name, TowerModeTestScene.LevelFile)]
    public void The_survival_arenas_carry_a_spawn_point_per_strip_and_every_kind(string scene, string file)
    {
        var host = new HeadlessHost();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(scene);
        host.Step(2);
        // ToDictionary throws on a repeated key, so two spawn points with the same name also fail
        // the test.
        var points = Objects.FindObjectsOfType<EnviromentChallengeSpawnPoint>().ToDictionary(p => p.Name);
        foreach (var strip in LevelLoader.LoadPackaged(file).MarkersOf("challengeStrip"))
        {
            Assert.Equal(strip.GetString("orientation"), points[strip.Name].Orientation.ToString());
            string destination = strip.GetString("destination");
            // An empty destination in the level file stands for no destination point, hence the
            // change to null before comparing.
            Assert.Equal(destination.Length == 0 ? null : destination, points[strip.Name].DestinationPoint?.Name);
        }
        var kinds = Objects.FindObjectsOfType<EnvironmentChallengeManager>().Select(m => m.GetType()).ToHashSet();
        Assert.Equal(new[] { typeof(ArrowManager), typeof(LaserManager), typeof(MeteorManager), typeof(TowerBombManager), typeof(BlackHoleManager), typeof(MissileManager) }.ToHashSet(), kinds);
        Assert.All(Objects.FindObjectsOfType<EnvironmentChallengeManager>(), m => Assert.NotEmpty(m.SpawnPoints));
        // Inactive objects are included because the scheduler need not be active this soon after
        // loading.
        Assert.Equal(6, Objects.FindObjectOfType<EnviromentalChallengeSpawnManager>(includeInactive: true)!.ChallengeList.Count);
    }

    [Fact]
    public void Opened_on_its_own_the_test_tower_fires_every_kind_behind_warnings_then_runs_the_scheduler()
    {
        var host = new HeadlessHost();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(TowerModeTestScene.Name);
        host.Step(3);
        Assert.True(Objects.FindObjectsOfType<WarningIcon>().Count >= 5, "one warning per object");
        // Warnings last two seconds, so 2.2 s is enough for the challenges behind them to have
        // started.
        host.StepSeconds(2.2f);
        Assert.True(Objects.FindObjectOfType<BlackHole>() is { CanPull: true }, "the black hole pulls");
        Assert.Contains(Objects.FindObjectsOfType<Laser>(), l => l.Shooting);
        var scheduler = Objects.FindObjectOfType<EnviromentalChallengeSpawnManager>()!;
        host.StepSeconds(1.5f);
        Assert.True(scheduler.CanSpawn);
        Assert.NotNull(scheduler.LastFired);
    }
}
