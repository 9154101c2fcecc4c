/*
 * Tests the texts and layouts of the rank screen without a match or a content scene. The
 * constructor builds the screen with only the elements these tests read, one podium slot and a
 * catalogue of three levels. The tests then either change the player's record and step the host,
 * or call the screen's methods directly and read the result at once.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Rank;

public sealed class RankScreenViewTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly LevelRankManagerUI ui;

    public RankScreenViewTests()
    {
        host.Runtime.MakeCurrent();
        var canvas = UIFactory.Canvas();
        ui = canvas.GameObject.AddComponent<LevelRankManagerUI>();
        ui.playerLevel = UIFactory.Text(canvas, "Level", string.Empty);
        ui.levelUpLayout = UIFactory.Rect(canvas, "Level Up").GameObject;
        ui.levelUpDescText = UIFactory.Text(canvas, "Headline", string.Empty);
        ui.coinLevelUpRewardLayout = UIFactory.Rect(canvas, "Coin Row").GameObject;
        ui.coinLevelUpRewardText = UIFactory.Text(canvas, "Coin Amount", string.Empty);
        ui.ticketLevelUpRewardLayout = UIFactory.Rect(canvas, "Ticket Row").GameObject;
        // Hidden from the start, so finding it active later proves that a level-up opened it.
        ui.levelUpLayout.SetActive(false);
        var slot = new LevelRankManagerUI.PodiumComponent
        {
            title = UIFactory.Text(canvas, "Title", string.Empty),
            titleDescription = UIFactory.Text(canvas, "Description", string.Empty),
            username = UIFactory.Text(canvas, "Username", string.Empty),
        };
        // White is the starting colour, so the case without black text shows that the screen
        // leaves the colours alone.
        foreach (var text in new[] { slot.title, slot.titleDescription, slot.username }) text.Color = Color.White;
        ui.listPodiumComponent.Add(slot);
        DataManager.SetServerData(new ServerData { Levels = new() { new() { Exp = 100 }, new() { Exp = 200 }, new() { Exp = 300 } } });
    }

    /// <summary>
    /// The level indexes the catalogue: level 1 reads the second entry, 200. Index 2 is the last,
    /// so it shows MAX, and level 7 lies past the end and falls back to the same last entry, 300.
    /// </summary>
    [Theory]
    [InlineData(0, 40, "Lv 0 (40/100)")]
    [InlineData(1, 150, "Lv 1 (150/200)")]
    [InlineData(2, 10, "Lv MAX (10/300)")]
    [InlineData(7, 10, "Lv MAX (10/300)")]
    public void The_level_line_reads_max_from_the_last_catalogue_level(int level, int exp, string expected)
    {
        Player.PlayerLevel = level;
        Player.CurrentExp = exp;
        // The level line is refreshed by the running loop, so the new values show only after a
        // step.
        host.Step();

        Assert.Equal(expected, ui.playerLevel!.Text);
    }

    /// <summary>
    /// The headline's MAX does not follow the three-level catalogue above: level 5 is already past
    /// its end and still shows as a number.
    /// </summary>
    [Theory]
    [InlineData(5, "You've Reached Level 5")]
    [InlineData(20, "You've Reached Level MAX")]
    public void A_level_up_shows_its_headline_and_only_the_paid_rows(int level, string headline)
    {
        // The costume reward has no row here, and without a ticket reward the ticket row must end
        // up hidden inside the open layout.
        ui.OnPlayerLevelUp(level, new List<LevelRewardData> { new() { RewardType = "Coin", Amount = "50" }, new() { RewardType = "Costume", Amount = "x" } });

        Assert.Equal(headline, ui.levelUpDescText!.Text);
        Assert.True(ui.levelUpLayout!.ActiveSelf);
        Assert.True(ui.coinLevelUpRewardLayout!.ActiveSelf);
        Assert.Equal("50", ui.coinLevelUpRewardText!.Text);
        Assert.False(ui.ticketLevelUpRewardLayout!.ActiveSelf);
    }

    [Fact]
    public void A_level_up_without_rewards_shows_nothing()
    {
        // A null reward list must be accepted and must leave the layout closed.
        ui.OnPlayerLevelUp(3, null);

        Assert.False(ui.levelUpLayout!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scoreboard_with_black_text_turns_the_podium_texts_black(bool blackText)
    {
        // The storage is a shared instance, so the id includes the case's value and the two cases
        // do not meet under one id.
        ScoreboardStorage.Instance.AddScoreboard(new Scoreboard { scoreboardId = "board_" + blackText, UseBlackText = blackText });
        var data = new PlayerGameplayData(null, null, "board_" + blackText, null, null, new ActionCounter(), "Dizer", "Ann", 0);

        // With a single slot, the first assignment lands in slot 0. The title's score is added to
        // its description, giving "Stomps 4".
        ui.AssignPodium(data, new Title("Stomp King", "Stomps", Title.MethodOption.CheckHighestStomp, score: 4));

        var slot = ui.listPodiumComponent[0];
        Assert.Equal("Stomp King", slot.title!.Text);
        Assert.Equal("Stomps 4", slot.titleDescription!.Text);
        Assert.Equal("Ann", slot.username!.Text);
        var expected = blackText ? Color.Black : Color.White;
        Assert.All(new[] { slot.title, slot.titleDescription, slot.username }, t => Assert.Equal(expected, t.Color));
    }
}
