using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.SurvivalMode;

/// <summary>The survival arena played on one device: four players, the real rule keeper and challenges.</summary>
internal sealed class OfflineSurvival : IDisposable
{
    private readonly FlowScope scope = new();

    public OfflineSurvival(int seed = 12345)
    {
        GameManagerRemake.SelectedMode = GameMode.Modes.Survival;
        Host = new HeadlessHost(seed);
        Host.Runtime.MakeCurrent();
        ContentScenes.InstallContent();
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        Host.Runtime.Scenes.LoadScene(SurvivalArenaScene.Name);
        Host.Step(2);
        Rules = Objects.FindObjectOfType<TowerModeManager>()!;
        Level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
    }

    public HeadlessHost Host { get; }

    public TowerModeManager Rules { get; }

    public MultiplayerLevelManagerRemake Level { get; }

    public List<CharacterRemake> Players => Rules.players.Cast<CharacterRemake>().ToList();

    /// <summary>Past the intro with the challenges held back, so only the test's own hits count.</summary>
    public void StartQuiet()
    {
        Silence(Rules);
        Assert.True(Host.StepUntil(() => Rules.ChallengeSpawnManager!.CanSpawn, 600), "the challenges start after the intro");
    }

    /// <summary>No volleys: the scheduler keeps running but has nothing to pick.</summary>
    public static void Silence(TowerModeManager rules)
    {
        rules.ChallengeSpawnManager!.ChallengeList.Clear();
        rules.ChallengeSpawnManager.CreateRandomChallengeList();
    }

    public static int Lives(Character c) => c.GetComponent<CharacterActionCounter>()!.GetTowerHealthCounter();

    public void Hit(CharacterRemake player, string type = "Arrow") => Rules.DamagePlayer(player, type);

    public void Dispose()
    {
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        scope.Dispose();
    }
}
