/*
 * Checks how the recorded results of a match become a ranking, and which counters and missions the
 * ranking moves. Most tests record results first, then call Build, which creates the rank
 * managers, and then Complete, which steps until the set-up event has fired. The order in which
 * results are recorded matters, because it decides ties. Actor 1 is the device's own player, so
 * the tests choose who is local by the actor number they pass.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Tests.Rank;

public sealed class RankTests : RankScene
{
    /// <summary>
    /// In the row with keys 1, 3, 2, 3, B and D share the top key and keep their record order, then
    /// come C with 2 and A with 1, which gives BDCA.
    /// </summary>
    public static TheoryData<GameMode.Modes, int[], string> Orders => new()
    {
        // mode, each result's key in record order A, B, C..., expected ranking
        { GameMode.Modes.Steal, new[] { 5, 7, 7 }, "BCA" },
        { GameMode.Modes.Bomb, new[] { 0, 0, 0, 0 }, "ABCD" },
        { GameMode.Modes.Bomb, new[] { 1, 2, 0, 2 }, "BDAC" },
        { GameMode.Modes.Chest, new[] { 1, 3, 2, 3 }, "BDCA" },
        { GameMode.Modes.Chest, new[] { 2, 2, 2, 5, 2 }, "DABCE" },
        { GameMode.Modes.Survival, new[] { 2, 0 }, "AB" },
        { GameMode.Modes.Survival, new[] { 0, 1, 1, 3 }, "DBCA" },
    };

    /// <summary>
    /// For a steal match and the value 7, the name points become 7 and the other keys 3. Ranking by
    /// a wrong key would then reverse the order of unequal results.
    /// </summary>
    private static void SetKey(GameMode.Modes mode, ActionCounter c, int value)
    {
        // The other modes' keys get the opposite values, so a manager reading the wrong key shows.
        c.namePoint = mode == GameMode.Modes.Steal ? value : 10 - value;
        c.survivePoint = mode == GameMode.Modes.Bomb ? value : 10 - value;
        c.grailPoint = mode == GameMode.Modes.Chest ? value : 10 - value;
        c.SetTowerHealthCounter(mode == GameMode.Modes.Survival ? value : 10 - value);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_mode_ranks_by_its_own_key_and_a_tie_keeps_the_record_order(GameMode.Modes mode, int[] keys, string expected)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            int key = keys[i];
            // One-letter names let the ranking be joined into a short string and compared with the
            // expected one.
            Result(((char)('A' + i)).ToString(), i + 1, c => SetKey(mode, c, key));
        }
        Build(mode);
        // The base scene leaves survival without a ranking, for the test of a missing one.
        if (mode == GameMode.Modes.Survival) AddManager<TowerRankManager>();

        Assert.True(Complete());

        Assert.Equal(mode, Level.rankManager!.GetMode());
        Assert.Equal(expected, string.Concat(Ui.assigned.Select(a => a.Data.GetCharacterName())));
    }

    [Fact]
    public void Clients_with_the_same_records_rank_ties_alike_whatever_ran_before()
    {
        // The record order is the one every client agreed on; the ranking depends on nothing else.
        var first = new List<PlayerGameplayData>();
        // Odd numbers get one point and even numbers none, so C1, C3 and C5 lead and each group
        // keeps its record order.
        for (int i = 0; i < 6; i++) first.Add(new PlayerGameplayData(null, null, null, null, null, new ActionCounter { namePoint = i % 2 }, "C" + i, null, i));
        var a = RankManager.SortByKey(first, c => c.namePoint);
        // The second list is a copy holding the same records, so the final comparison is about
        // their order alone.
        var b = RankManager.SortByKey(new List<PlayerGameplayData>(first), c => c.namePoint);

        Assert.Equal(new[] { "C1", "C3", "C5", "C0", "C2", "C4" }, a.Select(r => r.GetCharacterName()));
        Assert.Equal(a, b);
    }

    /// <summary>
    /// Actor 1 is the local player, so only that case adds a win. With winner 0 or 2, a local
    /// result without points is recorded as well and loses to the winner's 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void Only_a_local_winner_counts_a_won_match_and_every_match_counts_as_played(int winnerActor, int wonAdded)
    {
        Player.MatchWonCount = 3;
        Player.MatchPlayedCount = 9;
        Result("Winner", winnerActor, c => c.namePoint = 5);
        if (winnerActor != 1) Result("Local", 1);
        Build(GameMode.Modes.Steal);

        Assert.True(Complete());

        Assert.Equal(3 + wonAdded, Player.MatchWonCount);
        Assert.Equal(10, Player.MatchPlayedCount);
        // The played count must have reached the saved record too, not just the one in memory.
        Assert.Matches("\"MatchPlayedCount\":\\s*10", Store.PlayerJson);
        Assert.Equal(1, PlayerPrefs.GetInt(LevelRankManager.PlayMatchCountKey));
        Assert.Equal(1, SetupCompleted);
    }

    [Fact]
    public void Without_a_manager_of_the_played_mode_nothing_is_ranked_or_counted()
    {
        Result("A", 1);
        Build(GameMode.Modes.Survival);
        // The set-up event never fires here, so the test steps a fixed number of frames instead of
        // waiting for it through Complete.
        Host.Step(30);

        Assert.Null(Level.rankManager);
        Assert.Empty(Ui.assigned);
        Assert.Equal(0, Player.MatchPlayedCount);
        Assert.Equal(0, SetupCompleted);
        Assert.False(PlayerPrefs.HasKey(LevelRankManager.PlayMatchCountKey));
    }

    [Fact]
    public void Leaving_the_results_scene_clears_the_results_for_the_next_match()
    {
        Result("A", 1);
        Build(GameMode.Modes.Steal);
        Assert.True(Complete());

        Objects.Destroy(Level.GameObject);
        // The results are cleared when the manager is torn down, and the step lets that happen
        // before the check.
        Host.Step();

        Assert.Empty(GameManagerRemake.InstanceRemake.GetPlayerGameplayData());
    }

    /// <summary>
    /// When the season is over, its three lists must stay at 0 while the event, which is still
    /// running, advances by 2.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 2)]
    [InlineData(true, 0, 2)]
    public void A_chest_match_advances_every_protect_trophy_mission_of_each_list_by_the_local_grail_points(bool seasonOver, int seasonAdvance, int eventAdvance)
    {
        var catalogue = seasonOver ? SeasonAndEventCatalogue(Noon.AddDays(-1), Noon.AddDays(-1), Noon.AddDays(30)) : RunningSeasonAndEvent();
        // The second and third missions of every pool protect the trophy: both move.
        foreach (var season in catalogue.SeasonPass!)
            foreach (var pool in new[] { season.DailyMission, season.WeeklyMission, season.Challenge })
                if (pool?.Missions is { } missions) missions[1].MissionType = missions[2].MissionType = ChestRankManager.ProtectTrophyMission;
        catalogue.Events![0].DailyMission!.Missions![1].MissionType = ChestRankManager.ProtectTrophyMission;
        DataManager.SetServerData(catalogue);
        // Each call builds new entries. If the three lists shared them, progress in one would show
        // up in the others.
        List<SeasonPassMissionPlayerData> Entries() => new() { new() { MissionIndex = 0 }, new() { MissionIndex = 1 }, new() { MissionIndex = 2 } };
        Player.SeasonPassMissionDaily = Entries();
        Player.SeasonPassMissionWeekly = Entries();
        Player.SeasonPassMissionChallenge = Entries();
        Player.EventDailyMission = new() { new() { MissionIndex = 0 }, new() { MissionIndex = 1 } };
        // The bot has more grail points than the local player, so progress of 3 would mean that
        // the winner's points were used instead of the player's own 2.
        Result("Bot", 0, c => c.grailPoint = 3);
        Result("Local", 1, c => c.grailPoint = 2);
        Build(GameMode.Modes.Chest);

        Assert.True(Complete());

        foreach (var list in new[] { Player.SeasonPassMissionDaily, Player.SeasonPassMissionWeekly, Player.SeasonPassMissionChallenge })
        {
            Assert.Equal(seasonAdvance, list[1].ClearedCount);
            Assert.Equal(seasonAdvance, list[2].ClearedCount);
        }
        Assert.Equal(eventAdvance, Player.EventDailyMission[1].ClearedCount);
    }
}
