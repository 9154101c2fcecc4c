/*
 * Checks the season panel's costume carousel by stepping frames and watching the name text change.
 * Costume rewards have to be in the live catalogue before the panel opens, as the carousel list is
 * built from them; without any, it has nothing to show.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.Tests.LiveOps.Season;

public sealed class SeasonHighlightTests : SeasonScope
{
    [Fact]
    public void The_carousel_lists_the_costume_rewards_and_wraps_after_the_last_one_each_shown_for_its_duration()
    {
        AtLevel(0);
        Season.RewardList![1].CarnivalReward = new SeasonPassRewardDetailData { RewardType = "Costume.cos_vidir_wizard", Amount = 1, Title = "Wizard" };
        Season.RewardList[3].RegularReward = new SeasonPassRewardDetailData { RewardType = "Costume.cos_dizuduzov_lantern", Amount = 1, Title = "Lantern" };
        var pass = OpenSeasonPass();
        var shown = new List<string> { pass._highlightNameText!.Text };
        var held = new List<float>();
        float since = 0f;
        while (shown.Count < 4 && since < 10f)
        {
            Host.Step();
            since += Host.FrameDelta;
            if (pass._highlightNameText.Text == shown[^1]) continue;
            shown.Add(pass._highlightNameText.Text);
            // The first time is measured from after the panel finished building, when Wizard may
            // already have been up for some frames, so the check below skips it.
            held.Add(since);
            since = 0f;
        }

        // Each entry stays for its duration, give or take a frame.
        Assert.All(held.Skip(1), seconds => Assert.InRange(seconds, pass._highlightDuration - 0.05f, pass._highlightDuration + 0.05f));
        Assert.Equal(new[] { "Wizard", "Lantern", "Wizard", "Lantern" }, shown);
        Assert.Equal(1, pass.HighlightIndex);
    }

    [Fact]
    public void With_no_costume_reward_the_carousel_stays_empty()
    {
        AtLevel(0);
        var pass = OpenSeasonPass();
        Assert.Empty(pass._highlightRewardList);

        pass.NextHighlight();
        // Two durations' worth of frames give the timer a chance to advance; the index must hold
        // at -1, its value for no entry.
        Host.Step((int)(pass._highlightDuration * 2 / Host.FrameDelta));

        Assert.Equal(-1, pass.HighlightIndex);
        Assert.Equal(string.Empty, pass._highlightNameText!.Text);
    }
}
