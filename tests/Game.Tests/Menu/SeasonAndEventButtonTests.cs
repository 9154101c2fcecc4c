/*
 * Checks the season-pass and event buttons against a catalogue whose end times are set relative to
 * the test clock's noon. Each test installs the catalogue and player record before opening the
 * menu. The season tests then read the button as it opened, while the event test moves the clock
 * and steps the host to see the countdown change.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>The menu's season-pass and event buttons over a catalogue holding the current season and event.</summary>
public sealed class SeasonAndEventButtonTests : MenuSceneFixture
{
    private SeasonPassMenuButton Season => Objects.FindObjectOfType<SeasonPassMenuButton>()!;

    private EventMenuButton Event => Objects.FindObjectOfType<EventMenuButton>()!;

    /// <summary>
    /// Installing a catalogue replaces the server data as a whole, so the fixture's level table is
    /// carried over first; the menu would otherwise open without it.
    /// </summary>
    private void Catalogue(TimeSpan seasonLeft, TimeSpan eventLeft)
    {
        var catalogue = SeasonAndEventCatalogue(Noon + seasonLeft, Noon.AddDays(-1), Noon + eventLeft, expPerLevel: 200);
        catalogue.Levels = DataManager.GetServerData().Levels;
        DataManager.SetServerData(catalogue);
    }

    /// <summary>
    /// The notice starts below seven days and shows one unit, rounded down: 6.9 days reads 6 days,
    /// 30 hours reads 1 day and 90 seconds reads 1 minute. Under a minute it reads "0 minute".
    /// </summary>
    public static TheoryData<TimeSpan, string?> Notices => new()
    {
        // season time left -> the button's notice (none: hidden)
        { TimeSpan.FromDays(30), null },
        { TimeSpan.FromDays(7.5), null },
        { TimeSpan.FromDays(6.9), "Expired in 6 days" },
        { TimeSpan.FromHours(30), "Expired in 1 day" },
        { TimeSpan.FromHours(5.5), "Expired in 5 hours" },
        { TimeSpan.FromMinutes(1.5), "Expired in 1 minute" },
        { TimeSpan.FromSeconds(30), "Expired in 0 minute" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void TheSeasonButtonWarnsInTheSeasonsLastWeek(TimeSpan left, string? notice)
    {
        Catalogue(left, TimeSpan.FromDays(2));
        OpenMenu();
        var button = Season;
        Assert.Equal(notice is not null, button._seasonButtonExpiredText!.GameObject.ActiveInHierarchy);
        Assert.Equal(notice is not null, button._seasonButtonExpiredInfo!.ActiveSelf);
        if (notice is not null) Assert.Equal(notice, button._seasonButtonExpiredText.Text);
        // An expired season shows no level.
        Assert.Equal(left > TimeSpan.FromMinutes(1), button._levelGroup!.ActiveSelf);
    }

    /// <summary>
    /// The bar is 50 of 200 exp per level, so 0.25. In the third row the record belongs to an older
    /// season, so its level, exp and waiting rewards are all ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 50, false, "4", 0.25f, true)]
    [InlineData(true, 4, 50, true, "4", 0.25f, false)]
    [InlineData(false, 4, 50, false, "0", 0f, false)]
    public void TheSeasonButtonShowsThisSeasonsLevelAndABadgeWhileARewardWaits(bool thisSeason, int level, int exp, bool allClaimed, string levelText, float fill, bool badge)
    {
        Catalogue(TimeSpan.FromDays(30), TimeSpan.FromDays(2));
        Player.SeasonPassCurrentId = thisSeason ? DataManager.GetCurrentSeasonPassID() : "older_season";
        Player.SeasonPassPlayerLevel = level;
        Player.SeasonPassExp = exp;
        Player.SeasonPassLvlRewardClaimed = new();
        // Levels not yet reached are marked as claimed, which leaves entries 0 to 3 open at level
        // 4. The badge can then only come from rewards the player has earned.
        for (int i = 0; i < 10; i++) Player.SeasonPassLvlRewardClaimed.Add(new SeasonPassLvlRewardClaimedData { RegularRewardClaimed = allClaimed || i >= level });
        OpenMenu();

        var button = Season;
        Assert.Equal(levelText, button._playerLevelMenu!.Text);
        Assert.Equal(fill, button._expBarMenu!.FillAmount, 3);
        Assert.Equal(badge, button._notifClaimMainMenu!.ActiveSelf);
    }

    [Fact]
    public void TheEventButtonCountsDownOnceASecondAndGoesWhenTheEventEnds()
    {
        // The ten spare seconds keep the time left just above a round value, so after two days it
        // still reads "3h 0m" and not 2h 59m.
        Catalogue(TimeSpan.FromDays(30), new TimeSpan(2, 3, 0, 10));
        OpenMenu();
        var button = Event;
        Assert.True(button._eventMenuButton!.ActiveSelf);
        Assert.Equal("2d 3h ", button._eventMenuEndsInText!.Text);

        Clock.Advance(TimeSpan.FromDays(2));
        Host.Step();
        Assert.Equal("3h 0m", button._eventMenuEndsInText.Text);

        // 3.1 hours is 3h 6m, past the 3h 0m 10s that were left, so the button must go.
        Clock.Advance(TimeSpan.FromHours(3.1));
        Host.Step();
        Assert.False(button._eventMenuButton.ActiveSelf);
    }
}
