/*
 * Lays out the level reward track from generated level tables and checks its geometry, node
 * states, slider and scrolling. Open stores the table and the player's level before the scene
 * loads, as the generator reads both while building. Nodes stand for levels 0, 5, 10 and so on,
 * each 220 wide with its centre at 110 + 220 × node number. The last tests call the focus
 * calculation directly on the scroll view that this track produced.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Levels;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

/// <summary>The "Level Rewards" screen as built, over level tables of several lengths.</summary>
public sealed class LevelTrackTests : DailyLoopFixture
{
    /// <summary>
    /// Levels alternate between Coin and Ticket, starting with Coin at 0. Without an amount
    /// function, level i pays (i + 1) × 10, so level 5 gives 60 tickets.
    /// </summary>
    private static List<LevelData> Table(int count, Func<int, string>? amount = null)
        => Enumerable.Range(0, count).Select(i => new LevelData
        {
            Exp = 100,
            Reward = new() { new LevelRewardData { RewardType = i % 2 == 0 ? "Coin" : "Ticket", Amount = amount?.Invoke(i) ?? ((i + 1) * 10).ToString() } },
        }).ToList();

    private LvlComponentGenerator Open(List<LevelData> levels, int playerLevel)
    {
        DataManager.SetServerData(new ServerData { Levels = levels });
        DataManager.SetPlayerLevel(playerLevel);
        Host.Runtime.Scenes.Catalogue.Register(LevelRewardsScene.Name, LevelRewardsScene.Build);
        Host.Runtime.Scenes.LoadScene(LevelRewardsScene.Name);
        // The frames let the generator create its nodes and the layout settle before anything is
        // measured.
        Host.Step(3);
        return Objects.FindObjectOfType<LvlComponentGenerator>()!;
    }

    /// <summary>
    /// The node count is the number of levels divided by 5, rounded up, so 7 levels give 2 nodes.
    /// The width is 220 per node and the slider's maximum is the node count less a half: 51 levels
    /// give 11 nodes, 2420 and 10.5.
    /// </summary>
    [Theory]
    // levels, nodes, last node x, content width, slider maximum
    [InlineData(51, 11, 2310f, 2420f, 10.5f)]
    [InlineData(50, 10, 2090f, 2200f, 9.5f)]
    [InlineData(1, 1, 110f, 220f, 0.5f)]
    [InlineData(7, 2, 330f, 440f, 1.5f)]
    public void Every_fifth_level_gets_a_node_and_the_track_is_sized_to_the_last(int levels, int nodes, float lastX, float width, float maximum)
    {
        var track = Open(Table(levels), 0);

        Assert.Equal(nodes, track.Nodes.Count);
        Assert.Equal(lastX, RectTransform.Of(track.Nodes[^1].GameObject).AnchoredPosition.X);
        // Nodes are named after their level and not their position: the eleventh is
        // "LevelComponent50".
        Assert.Equal("LevelComponent" + (nodes - 1) * 5, track.Nodes[^1].GameObject.Name);
        Assert.Equal(width, track._contentScrollView!.SizeDelta.X);
        Assert.Equal(width, track._slider!.SizeDelta.X);
        Assert.Equal(maximum, track._slider.GameObject.GetComponent<Slider>()!.MaxValue);
    }

    [Fact]
    public void At_level_four_the_level_five_node_is_enlarged_level_zero_ticked_and_the_slider_at_0_8()
    {
        var track = Open(Table(51), 4);

        Assert.True(track.Nodes[0]._tickBoxReward!.ActiveSelf);
        Assert.False(track.Nodes[1]._tickBoxReward!.ActiveSelf);
        Assert.True(track.Nodes[1].IsEnlarged());
        Assert.False(track.Nodes[2].IsEnlarged());
        // One slider unit spans five levels, so level 4 is 4 / 5 = 0.8.
        Assert.Equal(0.8f, track._slider!.GameObject.GetComponent<Slider>()!.Value, 3);
        Assert.Equal("10 Coin", track.Nodes[0]._rewardNameText!.Text);
        Assert.Equal("60 Ticket", track.Nodes[1]._rewardNameText!.Text);
        // The "Ticket" reward type is drawn with the sprite called "StarTicket", so the two names
        // must not be mixed up.
        Assert.Equal("StarTicket", track.Nodes[1]._rewardImage!.Sprite!.Name);
    }

    [Fact]
    public void At_the_last_level_the_slider_is_full_and_a_reward_that_is_not_a_whole_number_is_left_off()
    {
        var track = Open(Table(51, i => i == 5 ? "12.5" : "40"), 50);

        var slider = track._slider!.GameObject.GetComponent<Slider>()!;
        // Level 50 would be 10 by the five-level rule, but the last level fills the slider to its
        // 10.5 maximum.
        Assert.Equal(slider.MaxValue, slider.Value);
        // The amount "12.5" leaves this node's text empty while the nodes after it are still
        // filled in.
        Assert.Equal(string.Empty, track.Nodes[1]._rewardNameText!.Text);
        Assert.Equal("40 Coin", track.Nodes[2]._rewardNameText!.Text);
    }

    [Fact]
    public void The_track_scrolls_to_the_players_node()
    {
        var track = Open(Table(51), 30);
        // Extra frames, because scrolling needs the finished layout.
        Host.Step(3);
        var scroll = Objects.FindObjectOfType<ScrollRect>()!;
        // Node 6 at 1,430 centred in a 1,040 view over 2,420: (1430 - 520) / 1380.
        Assert.Equal((1430f - 520f) / 1380f, scroll.HorizontalNormalizedPosition, 2);
    }

    /// <summary>
    /// The position is (x − 520) / 1380, from half the 1,040 view and the 1,380 left to scroll. The
    /// middle gives 690 / 1380 = 0.5. The ends come out at about −0.38 and 1.38 and are held at 0
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2420f, 1f)]
    [InlineData(1210f, 0.5f)]
    public void Focusing_a_point_centres_it_and_clamps_at_the_ends(float x, float expected)
    {
        Open(Table(51), 0);
        var scroll = Objects.FindObjectOfType<ScrollRect>()!;
        Assert.Equal(expected, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, new Vector2(x, 0)).X, 3);
    }

    [Fact]
    public void Content_narrower_than_the_viewport_leaves_the_position_as_it_was()
    {
        // Seven levels make two nodes and a content width of 440, less than the 1,040 view. There
        // is no distance to scroll, so the calculation hands back the current position.
        Open(Table(7), 0);
        var scroll = Objects.FindObjectOfType<ScrollRect>()!;
        var before = scroll.NormalizedPosition;
        Assert.Equal(before, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, new Vector2(400, 0)));
    }
}
