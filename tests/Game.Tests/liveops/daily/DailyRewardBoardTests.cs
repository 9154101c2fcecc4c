/*
 * Builds the reward screen from a calendar and a player record, then checks box marks, claiming,
 * rebuilding and keyboard use. Open writes the record and the remote calendar before loading the
 * scene, because the board is filled from both as it starts. Marks then turns the boxes into a
 * short string, so a whole board can be compared at once. Later steps act on the same live UI
 * through its claim button, the calendar component or the input keys, with frames run in between
 * to let them take effect.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

/// <summary>The "Daily Reward" screen as built, opened on the manual clock with a set calendar.</summary>
public sealed class DailyRewardBoardTests : DailyLoopFixture
{
    /// <summary>
    /// Also the key the calendar is built under, so the record and the calendar name the same start
    /// date.
    /// </summary>
    private const string Start = "01/02/2026 12:00:00 AM";

    private DailyRewardUI Open(int days, int dayIndex, bool claimed)
    {
        var record = DataManager.GetPlayerData();
        record.DailyRewardStartDate = Start;
        record.DailyRewardIndex = dayIndex;
        record.IsDailyRewardClaimed = claimed;
        // Today's reset has run already.
        record.LastLoginTime = TimeManager.DateToString(Noon.Date.AddDays(1));
        // The test calendar gives 10 coins on day 1 and 30 on day 3, which the claim tests rely
        // on.
        Remote.Values[RemoteConfigs.DailyRewardDataKey] = CalendarTests.Calendar((Start, days));
        Host.Runtime.Scenes.Catalogue.Register(DailyRewardScene.Name, DailyRewardScene.Build);
        Host.Runtime.Scenes.LoadScene(DailyRewardScene.Name);
        Run(1f);
        return Objects.FindObjectOfType<DailyRewardUI>()!;
    }

    private static string Marks(DailyRewardUI ui)
        => string.Concat(ui._dailyRewardClaimBox.Select(b => b.IsToday ? (b.IsClaimedShown ? "T" : "t") : b.IsClaimedShown ? "x" : "."));

    /// <summary>
    /// The index is the number of days already taken. At 7 of 7 no box is today, so all of them are
    /// ticked and there is nothing left to claim.
    /// </summary>
    [Theory]
    // day index, claimed today, boxes: x taken, t today open, T today taken, . ahead
    [InlineData(0, false, "t......")]
    [InlineData(2, false, "xxt....")]
    [InlineData(2, true, "xxT....")]
    [InlineData(6, false, "xxxxxxt")]
    [InlineData(7, false, "xxxxxxx")]
    public void The_board_marks_the_days_taken_and_today(int dayIndex, bool claimed, string marks)
    {
        var ui = Open(7, dayIndex, claimed);
        Assert.True(ui._dailyRewardPanel!.ActiveSelf);
        Assert.Equal(7, ui._dailyRewardClaimBox.Count);
        Assert.Same(ui._lastDayRewardBox, ui._dailyRewardClaimBox[6]);
        Assert.Equal(marks, Marks(ui));
        // Only an unclaimed today puts a small t in the string, and just then may the button be
        // pressed.
        Assert.Equal(marks.Contains('t'), ui._claimBtn!.Interactable);
    }

    [Fact]
    public void Claiming_today_marks_its_box_shows_the_notice_and_a_reopened_board_reuses_the_boxes()
    {
        var ui = Open(7, 2, false);
        Assert.Equal("Got 30", ui._rewardDescription!.Text);
        // Copied into a new list, so the comparison after reopening is with the boxes as they were
        // and not with the board's own list.
        var boxes = ui._dailyRewardClaimBox.ToList();

        ui._claimBtn!.OnClick.Invoke();
        Run(1f);
        Assert.Equal(30, DataManager.GetCoin());
        Assert.Equal("xxT....", Marks(ui));
        Assert.True(ui.IsNoticeOpen);
        Assert.Contains("EVENT_DAILY_REWARD_CLAIM", Analytics.Events);

        Objects.FindObjectOfType<DailyReward>()!.ShowDailyRewardBoard();
        Run(1f);
        Assert.Equal(boxes, ui._dailyRewardClaimBox);
        // Showing the board again must not pay the day's 30 coins a second time.
        Assert.Equal(30, DataManager.GetCoin());
    }

    [Fact]
    public void A_later_calendar_with_more_days_gets_more_boxes_and_one_with_fewer_keeps_them()
    {
        var ui = Open(7, 0, false);
        var calendar = Objects.FindObjectOfType<DailyReward>()!;
        // Replaces the parsed calendar directly, without another fetch. Initialization then lays
        // the boxes out again from it.
        calendar._dailyReward = DailyRewardData.Parse(CalendarTests.Calendar((Start, 10)));
        calendar.Initialization(Noon);
        Assert.Equal(10, ui._dailyRewardClaimBox.Count);
        Assert.Equal("t.........", Marks(ui));

        calendar._dailyReward = DailyRewardData.Parse(CalendarTests.Calendar((Start, 3)));
        calendar.Initialization(Noon);
        // The list shrinks to the days in use, and the last-day box moves with it from day 10 to
        // day 3.
        Assert.Equal(3, ui._dailyRewardClaimBox.Count);
        Assert.Equal("Day 3", ui._lastDayRewardBox!._dayText!.Text);
    }

    [Fact]
    public void The_board_runs_without_the_season_pass_and_escape_closes_the_notice_before_leaving()
    {
        var ui = Open(7, 0, false);
        // Claiming opens the notice, which gives the first Escape something to close.
        ui._claimBtn!.OnClick.Invoke();
        Run(1f);
        Host.Runtime.Scenes.Catalogue.Register(ScreenBack.MainMenuSceneName, _ => new GameObject("Menu Stand-in"));

        Host.Runtime.Input.SetKey(Key.Escape, true);
        Host.Step();
        // The key is let go so that the second SetKey counts as a new press.
        Host.Runtime.Input.SetKey(Key.Escape, false);
        Run(1f);
        Assert.False(ui.IsNoticeOpen);
        Assert.Equal(DailyRewardScene.Name, Host.Runtime.Scenes.ActiveScene.Name);

        Host.Runtime.Input.SetKey(Key.Escape, true);
        // Two frames, since the press only asks for the scene and the load needs a frame to
        // follow.
        Host.Step(2);
        Assert.Equal(ScreenBack.MainMenuSceneName, Host.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_board_opens_on_claim_and_enter_takes_todays_reward()
    {
        var ui = Open(7, 0, false);
        // Enter acts on the selected object, so the claim button has to hold the selection as soon
        // as the board opens.
        Assert.Same(ui._claimBtn!.GameObject, Nettlerun.Engine.UI.UISystem.For(Host.Runtime).CurrentSelected);

        Host.Runtime.Input.SetKey(Key.Enter, true);
        Host.Step();
        Host.Runtime.Input.SetKey(Key.Enter, false);
        Run(0.5f);

        Assert.Equal(10, DataManager.GetCoin());
        Assert.True(DataManager.IsDailyRewardClaimed());
    }
}
