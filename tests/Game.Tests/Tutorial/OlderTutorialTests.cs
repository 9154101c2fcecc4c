/*
 * Tests TutorialTransition, which leads a player through four panels by key presses. The
 * constructor gives it a player template, the panels and a right arrow, then steps the arena so
 * that it becomes ready. Tests either press Enter or call ShowPanel, and read the index reached,
 * the visible panels and the player's movement holds. The completion event is static, so it is
 * reset before subscribing and again on disposal.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Game.Tutorial;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Tutorial;

public sealed class OlderTutorialTests : IDisposable
{
    private readonly MatchArena arena = new();
    private readonly TutorialTransition tutorial;
    private readonly GameObject[] panels;
    private readonly GameObject arrow;
    /// <summary>
    /// Counts completion events instead of noting a flag, so that a second one would be noticed.
    /// </summary>
    private int completions;

    public OlderTutorialTests()
    {
        TutorialTransition.ResetEvents();
        TutorialTransition.OnTutorialComplete += () => completions++;
        var entry = MatchArena.Cosmetics.characters[0];
        tutorial = new GameObject("Tutorial Transition").AddComponent<TutorialTransition>();
        tutorial.playerTemplate = new Template("Tutorial Player", go =>
        {
            CharacterTemplates.Build(go, entry, typeof(StealStomp));
            LetterTemplates.EquipName(go, "CHAMP");
        });
        tutorial.instantiatePoint = new Vector3(0, 0.6f, 0);
        panels = new GameObject[4];
        for (int i = 0; i < panels.Length; i++) panels[i] = new GameObject("Panel " + i);
        tutorial.tutorialPanel = panels;
        arrow = new GameObject("Right Arrow");
        // The arrow's touch button starts disabled, so finding it enabled later shows that the
        // play step switched it on.
        arrow.AddComponent<TouchButton>().Enabled = false;
        tutorial.rightArrow = arrow;
        // The steps let the component start and spawn its player, which the first test uses
        // straight away.
        arena.Step(2);
    }

    public void Dispose()
    {
        TutorialTransition.ResetEvents();
        arena.Dispose();
    }

    /// <summary>
    /// One full press: down for a step, then up for a step. The release matters, because without it
    /// the next call would be a held key and not a new press.
    /// </summary>
    private void Press()
    {
        arena.Runtime.Input.SetKey(Key.Enter, true);
        arena.Step();
        arena.Runtime.Input.SetKey(Key.Enter, false);
        arena.Step();
    }

    [Fact]
    public void Presses_walk_the_panels_a_play_step_frees_the_player_until_the_next_panel_and_the_end_is_raised_once()
    {
        Assert.True(TutorialTransition.IsTutorialReady);
        var locks = MovementLocks.For(tutorial.player!);
        Press();
        // The first press moves from panel 0 to panel 1, and the player stays held while a panel
        // is showing.
        Assert.Equal(1, tutorial.TutorialIndex);
        Assert.Equal(new[] { false, true, false, false }, panels.Select(p => p.ActiveSelf));
        Assert.NotEqual(MovementLockReason.None, locks.MovementHolds);

        // Step 2 is played: its panel goes, the player moves and presses wait for the scene's next panel.
        Press();
        Assert.Equal(2, tutorial.TutorialIndex);
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(MovementLockReason.None, locks.MovementHolds);
        Assert.True(arrow.GetComponent<TouchButton>()!.Enabled);
        // During a play step a press must not advance the index; only ShowPanel, called by the
        // scene, brings the next panel.
        Press();
        Assert.Equal(2, tutorial.TutorialIndex);

        // Showing panel 3 jumps the index from 2 to 3 and holds the player again.
        tutorial.ShowPanel(3);
        Assert.True(panels[3].ActiveSelf);
        Assert.NotEqual(MovementLockReason.None, locks.MovementHolds);
        Assert.Equal(0, completions);
        // Past the last panel: none is shown, and the end comes once however the presses go on.
        Press();
        Press();
        arena.Step(5);
        // With four panels the index stops at 4, one past the last, although two presses followed
        // panel 3.
        Assert.Equal(4, tutorial.TutorialIndex);
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_earlier_panel_shown_again_keeps_the_step_reached_and_a_missing_panel_shows_nothing()
    {
        tutorial.ShowPanel(3);
        // Going back from 3 to 1 changes the visible panel only: the index keeps the highest step
        // reached.
        tutorial.ShowPanel(1);
        Assert.Equal(3, tutorial.TutorialIndex);
        Assert.True(panels[1].ActiveSelf);
        tutorial.tutorialPanel = new GameObject?[] { panels[0], null, panels[2] };
        // Made visible by hand so that the check means something: showing the missing panel 1 must
        // still hide panel 0 and must not fail on the null entry.
        panels[0].SetActive(true);
        tutorial.ShowPanel(1);
        Assert.False(panels[0].ActiveSelf || panels[2].ActiveSelf);
    }
}
