/*
 * Checks how DataManager changes coins, experience, levels and match counts, and which of those
 * changes log events or save the document. Each test sets the catalogue and player state it needs,
 * makes the call and compares Player, the analytics events and the store's Writes. The reward buff
 * is a static flag on GameManagerRemake, so tests that depend on it set it before the call.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Core;

public class CurrencyAndLevelTests : StoreTestBase
{
    /// <summary>
    /// Each of the four lists gets three entries, with catalogue indexes 0, 1 and 1. Adding an
    /// index twice makes two entries, which is why the tests compare three counts per list.
    /// </summary>
    private static void GiveMissionsOfEveryKind()
    {
        // Position 0 is "PlayMatch", position 1 "EarnCoins", position 2 "EarnCoins" again (both count).
        foreach (var index in new[] { 0, 1, 1 })
        {
            DataManager.AddSeasonPassDailyMission(index);
            DataManager.AddSeasonPassWeeklyMission(index);
            DataManager.AddSeasonPassChallengeMission(index);
            DataManager.AddEventDailyMission(index);
        }
    }

    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 100)]
    public void AddCoin_doubles_with_the_buff_and_feeds_the_coin_missions_of_each_list(bool buff, int expected)
    {
        DataManager.SetServerData(RunningSeasonAndEvent());
        GiveMissionsOfEveryKind();
        GameManagerRemake.BuffDoubleRewardActive = buff;

        DataManager.AddCoin(50);

        Assert.Equal(expected, DataManager.GetCoin());
        // Missions count the coins actually paid, not the amount asked for: with the buff, 50
        // becomes 100 in the balance and in both coin missions.
        foreach (var list in new[] { Player.SeasonPassMissionDaily!, Player.SeasonPassMissionWeekly!, Player.SeasonPassMissionChallenge! })
            Assert.Equal(new[] { 0, expected, expected }, list.Select(m => m.ClearedCount));
        Assert.Equal(new[] { 0, expected, expected }, Player.EventDailyMission!.Select(m => m.ClearedCount));
        // Despite its name, the progress list holds the mission records themselves, here the two
        // daily coin missions in list order.
        Assert.Equal(new[] { Player.SeasonPassMissionDaily![1], Player.SeasonPassMissionDaily[2] }, MissionProgTempData.DailyProgressingIndex!);
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void AddCoin_feeds_no_mission_when_season_and_event_are_over_and_BuyCoin_never_does()
    {
        // The times passed all lie before Noon, the nearest by one second, so a season or event
        // that has only just ended already stops counting.
        DataManager.SetServerData(SeasonAndEventCatalogue(Noon.AddSeconds(-1), Noon.AddDays(-2), Noon.AddSeconds(-1)));
        GiveMissionsOfEveryKind();
        GameManagerRemake.BuffDoubleRewardActive = true;

        DataManager.AddCoin(10);
        DataManager.BuyCoin(5);

        // The buff doubles the earned 10 to 20 but leaves the bought 5 alone, which makes 25.
        Assert.Equal(25, DataManager.GetCoin());
        Assert.All(Player.SeasonPassMissionDaily!, m => Assert.Equal(0, m.ClearedCount));
        Assert.All(Player.EventDailyMission!, m => Assert.Equal(0, m.ClearedCount));
    }

    /// <summary>
    /// Row k asks for 100 + k experience and pays k * 10 coins, so the numbers in a result tell
    /// which row was used. Rows 1 and 2 get a second reward, so the table needs at least three
    /// rows.
    /// </summary>
    private static ServerData LevelTable(int rows)
    {
        var levels = new List<LevelData>();
        for (int k = 0; k < rows; k++)
            levels.Add(new LevelData { Key = k.ToString(), Exp = 100 + k, Reward = new() { new LevelRewardData { RewardType = "Coin", Amount = (k * 10).ToString() } } });
        levels[1].Reward!.Add(new LevelRewardData { RewardType = "Ticket", Amount = "3" });
        levels[2].Reward!.Add(new LevelRewardData { RewardType = "Gem", Amount = "99" });
        return new ServerData { Levels = levels };
    }

    /// <summary>
    /// The threshold comes from the row of the old level and the reward from the row of the new
    /// one. From level 0 with 350 added, row 0 takes 100 and leaves 250, and row 1 pays 10 coins
    /// and 3 tickets. The buff doubles experience and coins but not tickets.
    /// </summary>
    [Theory]
    // level, exp before, added, buff -> level after, exp after, coins, tickets
    [InlineData(0, 0, 99, false, 0, 99, 0, 0)]
    [InlineData(0, 0, 100, false, 1, 0, 10, 3)]
    [InlineData(0, 0, 350, false, 1, 250, 10, 3)]      // one level per call, surplus kept
    [InlineData(0, 0, 50, true, 1, 0, 20, 3)]          // doubled exp, doubled coin reward
    [InlineData(9, 109, 0, false, 10, 0, 20, 0)]       // past the table: row 2's rewards, row 9's threshold
    [InlineData(10, 109, 0, false, 11, 0, 10, 3)]      // odd level past the table: row 1's rewards
    [InlineData(1, 0, 101, false, 2, 0, 20, 0)]        // an unknown reward type pays nothing
    public void AddPlayerExp_levels_up_once_and_pays_the_reward_row(int level, int exp, int add, bool buff, int newLevel, int newExp, int coins, int tickets)
    {
        DataManager.SetServerData(LevelTable(10));
        DataManager.SetPlayerLevel(level);
        DataManager.SetPlayerExp(exp);
        GameManagerRemake.BuffDoubleRewardActive = buff;
        int calledWith = -1;

        DataManager.AddPlayerExp(add, (lvl, rewards) => calledWith = lvl);

        Assert.Equal(newLevel, Player.PlayerLevel);
        Assert.Equal(newExp, Player.CurrentExp);
        Assert.Equal(coins, DataManager.GetCoin());
        Assert.Equal(tickets, DataManager.GetTicket());
        // The callback gets the new level, and runs only on a level-up; -1 shows that it was not
        // called.
        Assert.Equal(newLevel > level ? newLevel : -1, calledWith);
    }

    [Fact]
    public void AddPlayerExp_without_a_level_table_keeps_the_experience()
    {
        // With no table there is no threshold to compare with, so the level stays 0 and all 500
        // points are kept.
        DataManager.AddPlayerExp(500);
        Assert.Equal(0, Player.PlayerLevel);
        Assert.Equal(500, Player.CurrentExp);
    }

    /// <summary>
    /// The total after the add decides the event: 3 + 2 logs the fifth match only and passes over
    /// the fourth, while 10 + 1 is beyond the last one logged.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "EVENT_FIRST_MATCH")]
    [InlineData(9, 1, "EVENT_TENTH_MATCH")]
    [InlineData(3, 2, "EVENT_FIFTH_MATCH")]
    [InlineData(10, 1, null)]
    public void AddMatchPlayedCount_logs_the_first_ten_totals(int before, int add, string? expected)
    {
        DataManager.SetMatchPlayedCount(before);
        DataManager.AddMatchPlayedCount(add);
        Assert.Equal(before + add, DataManager.GetMatchPlayedCount());
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Analytics.Events);
    }

    [Fact]
    public void SetLastLoginTime_saves_the_document_and_plain_setters_do_not()
    {
        DataManager.SetPlayerName("Rin");
        DataManager.SetCoin(5);
        Assert.Empty(Store.Writes);

        DataManager.SetLastLoginTime("01/03/2026 12:00:00 PM");

        // The save carries the whole record, so the name set earlier in memory goes out together
        // with the login time.
        var saved = DataJson.Deserialize<PlayerData>(Assert.Single(Store.Writes));
        Assert.Equal("01/03/2026 12:00:00 PM", saved.LastLoginTime);
        Assert.Equal("Rin", saved.PlayerName);
    }
}
