/*
 * Drives the season and event reward popups through a headless host, then checks how the cancel
 * key unwinds a screen. The popup tests mostly follow one path: queue rewards with
 * AddRewardTypeList, call ShowNotification, then step the host, because entries are generated over
 * frames and an earlier assertion could see an unfinished list. The back tests put a recording
 * stub in place of the main menu scene and press cancel until it loads.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.LiveOps.Events;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.Tests.LiveOps.Season;

public sealed class RewardPopupTests : SeasonScope
{
    private SeasonPassRewardNotification Popup()
    {
        var pass = OpenSeasonPass();
        return pass._seasonRewardNotification!;
    }

    [Fact]
    public void Claims_sum_per_reward_an_item_keeps_its_first_title_and_showing_twice_lists_each_once()
    {
        var popup = Popup();
        popup.AddRewardTypeList("Coin", 100, "Coins");
        popup.AddRewardTypeList("Costume.cos_vidir_wizard", 1, "Wizard");
        popup.AddRewardTypeList("Coin", 50, "Coins");
        popup.AddRewardTypeList("Costume.cos_vidir_wizard", 1, "Another name");
        int completed = 0;
        popup.OnGenerateComplete += () => completed++;

        // The second show comes one frame after the first, the third after five more. Neither may
        // add entries or raise OnGenerateComplete again, so the count stays at 1 and the list
        // holds 100 + 50 = 150 coins plus one Wizard.
        popup.ShowNotification();
        Host.Step();
        popup.ShowNotification();
        Host.Step(5);
        popup.ShowNotification();
        Host.Step(5);

        Assert.Equal(new[] { "150", "Wizard" }, popup.Entries.Select(e => e._descText!.Text));
        Assert.Equal(150, popup.Total("Coin"));
        Assert.Equal(1, completed);
        Assert.True(Shown("Season Pass Notification"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Entries_carry_their_popups_icons_and_a_reset_clears_every_sum(bool eventPopup)
    {
        RewardNotification popup = eventPopup ? OpenEvents()._eventRewardNotification! : Popup();
        Host.Step(5);
        // A currency the season's track pays, so its icon is loaded.
        string first = eventPopup ? EventRewardSpriteProvider.EventPoint
            : SeasonPassRewardSpriteProvider.RewardSprites.Keys.First(k => RewardString.Kind(k) is RewardString.Token or RewardString.Coin);
        Func<string, Sprite?> icon = eventPopup ? EventRewardSpriteProvider.GetRewardSprite : SeasonPassRewardSpriteProvider.GetRewardSprite;
        popup.AddRewardTypeList(first, 10, string.Empty);
        popup.AddRewardTypeList("Ticket", 5, string.Empty);
        popup.AddRewardTypeList(first, 10, string.Empty);
        popup.AddRewardTypeList("Ticket", 5, string.Empty);

        popup.ShowNotification();
        Host.Step(5);
        Assert.Equal(new[] { "20", "10" }, popup.Entries.Select(e => e._descText!.Text));
        Assert.NotNull(icon(first));
        Assert.Equal(new[] { icon(first), icon("Ticket") }, popup.Entries.Select(e => e._rewardImage!.Sprite));

        // The sums restart after the reset: the first total would read 21 if the old 20 survived,
        // and Ticket would still read 10.
        popup.ResetNotification();
        popup.AddRewardTypeList(first, 1, string.Empty);
        Assert.Equal((1, 0), (popup.Total(first), popup.Total("Ticket")));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    public void Six_distinct_rewards_take_two_rows_of_height_and_five_take_one(int rewards, int rows)
    {
        var popup = Popup();
        // The index in the key keeps the rewards distinct; equal keys would merge into one entry
        // and never fill a second row.
        for (int i = 0; i < rewards; i++) popup.AddRewardTypeList("Avatar.a" + i, 1, "A" + i);

        popup.ShowNotification();
        Host.Step(10);

        Assert.Equal(popup._entrySize.Y * rows, popup._rewardContainer!.SizeDelta.Y);
    }

    [Fact]
    public void After_a_reset_a_show_with_no_new_claims_does_nothing_and_saves_nothing()
    {
        var popup = Popup();
        popup.AddRewardTypeList("Coin", 100, "Coins");
        popup.ShowNotification();
        Host.Step(5);
        popup.ResetNotification();
        // Counted after the first show and the reset, so only a write made from here on can break
        // the comparison.
        int writes = Store.Writes.Count;

        popup.ShowNotification();
        Host.Step(5);

        Assert.False(Shown("Season Pass Notification"));
        Assert.Empty(popup.Entries);
        Assert.Equal(writes, Store.Writes.Count);
    }

    [Fact]
    public void After_a_daily_renewal_with_the_panel_open_a_mission_row_claims_once()
    {
        AtLevel(0);
        var pass = OpenSeasonPass();
        pass.GetNewDailyMission();
        var entry = Player.SeasonPassMissionDaily![0];
        // 100 meets the daily targets of 1, 2, 5 and 100 but not the 500 of EarnCoins, so the test
        // needs a draw that puts another mission first.
        entry.ClearedCount = 100;
        pass.UpdateSeasonPassUIData();

        pass.Rows(SeasonPass.MissionGroup.Daily)[0]._claimRewardButton!.OnClick.Invoke();
        Host.Step(5);

        Assert.True(entry.Claimed);
        Assert.Equal(10, Player.SeasonPassToken);
    }
}

public sealed class SeasonScreenBackTests : SeasonScope
{
    private readonly List<string> loaded = new();

    public SeasonScreenBackTests()
        => Host.Runtime.Scenes.Catalogue.Register(BackToMainMenu.MainMenuScene, _ => loaded.Add(BackToMainMenu.MainMenuScene));

    private void Press(Action<bool> key)
    {
        // The key is released and given two frames so that the next Press counts as a new press
        // and not as a held key.
        key(true);
        Host.Step(4);
        key(false);
        Host.Step(2);
    }

    [Theory]
    [InlineData(SeasonPassScene.Name, false)]
    [InlineData(EventsScene.Name, true)]
    public void Escape_or_gamepad_B_closes_the_open_board_first_then_returns_to_the_main_menu(string scene, bool gamepad)
    {
        AtLevel(0);
        if (scene == SeasonPassScene.Name) OpenSeasonPass().OpenUnlockPassSection();
        else OpenEvents();
        Action<bool> cancel = gamepad ? down => Host.Runtime.Input.SetGamepadButton(0, GamepadButton.East, down) : down => Host.Runtime.Input.SetKey(Key.Escape, down);
        if (gamepad) Host.Runtime.Input.SetGamepad(0, true, System.Numerics.Vector2.Zero);

        // Only the season case starts with a board open, so its first press must close that board
        // and load nothing; the events case leaves on its single press.
        if (scene == SeasonPassScene.Name)
        {
            Press(cancel);
            Assert.False(Shown("Transaction Section"));
            Assert.Empty(loaded);
        }
        Press(cancel);

        Assert.Equal(new[] { BackToMainMenu.MainMenuScene }, loaded);
    }
}
