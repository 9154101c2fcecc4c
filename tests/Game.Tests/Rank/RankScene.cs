using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Rank;

/// <summary>A results scene in code: the carried-over results, the three rank managers, the reward and its panel.</summary>
public abstract class RankScene : StoreTestBase
{
    internal readonly HeadlessHost Host = new(randomSeed: 7);
    internal LevelRankManager Level = null!;
    internal LevelRankManagerUI Ui = null!;
    internal MatchReward Reward = null!;
    internal GameRankReward Panel = null!;
    internal int SetupCompleted;

    protected RankScene()
    {
        Host.Runtime.MakeCurrent();
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        DataManager.UpdateCoinPoolAmount(CoinPoolData.GetMaxEnergy());
        LevelRankManager.OnSetupLevelComplete += CountSetup;
    }

    private void CountSetup() => SetupCompleted++;

    /// <summary>A result recorded in this order; actor 1 is the device's own player offline.</summary>
    internal static PlayerGameplayData Result(string character, int actor, Action<ActionCounter>? counts = null)
    {
        var counter = new ActionCounter();
        counts?.Invoke(counter);
        var data = new PlayerGameplayData("c", "p", "s", "a", "f", counter, character, character + " owner", actor);
        GameManagerRemake.InstanceRemake.AddPlayerGamplayData(data);
        return data;
    }

    /// <summary>Every coin and experience range the same, so a test can name the amounts.</summary>
    internal void Build(GameMode.Modes mode, int coins = 20, int exp = 7)
        => Build(mode, new MatchReward.Reward(coins, coins + 1, exp, exp + 1));

    /// <summary>One range per place, best place first; the last repeats for the places after it.</summary>
    internal void Build(GameMode.Modes mode, params MatchReward.Reward[] places)
    {
        GameManagerRemake.SelectedMode = mode;
        var canvas = UIFactory.Canvas();
        Ui = canvas.GameObject.AddComponent<LevelRankManagerUI>();
        Reward = new GameObject("Match Reward").AddComponent<MatchReward>();
        Reward._rewards.AddRange(places);
        var panel = UIFactory.Image(canvas, "Reward Panel", Color.White);
        Panel = panel.GameObject.AddComponent<GameRankReward>();
        Panel._panel = panel.GameObject;
        Panel._coinDesc = UIFactory.Text(panel, "Coins", string.Empty);
        Panel._expDesc = UIFactory.Text(panel, "Exp", string.Empty);
        Panel._closeBtn = UIFactory.Button(panel, "Close", "OK", default, new(100, 40));
        panel.GameObject.SetActive(false);
        AddManager<StealRankManager>();
        AddManager<BombRankManager>();
        AddManager<ChestRankManager>();
        Level = new GameObject("Level Rank Manager").AddComponent<LevelRankManager>();
    }

    internal static void AddManager<T>() where T : RankManager, new()
    {
        var manager = new GameObject(typeof(T).Name).AddComponent<T>();
        manager.titles.Add(new Title("Stomper", "Stomps", Title.MethodOption.CheckHighestStomp));
        manager.titles.Add(new Title("Idle", "Nothing done", Title.MethodOption.CheckHaveNoScore));
        manager.alternativeTitle = new Title("Player", "Played", Title.MethodOption.CheckHaveNoScore);
    }

    /// <summary>Steps until the set-up is complete, then a little longer for a reward that is on its way.</summary>
    internal bool Complete()
    {
        bool done = Host.StepUntil(() => SetupCompleted > 0, 600);
        Host.StepUntil(() => Reward.IsCalculated, 30);
        return done;
    }

    protected override void OnDispose()
    {
        LevelRankManager.OnSetupLevelComplete -= CountSetup;
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
    }
}
