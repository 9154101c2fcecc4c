/*
 * Checks how TutorialManager runs its list of steps and how finishing the tutorial is stored. Step
 * adds segments that write their start and end to log, InitializeTutorial starts the first one,
 * and the tests end steps directly, by a timed continue or by a key press while the host supplies
 * the frames. Most assertions compare log, because it shows the order of events as well as their
 * number. The manager's events are static and are reset around each test.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.Core;
using Nettlerun.Game.Tutorial;

namespace Nettlerun.Game.Tests.Tutorial;

public sealed class TutorialStepTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly TutorialManager manager;
    private readonly List<string> log = new();
    private int completions;

    public TutorialStepTests()
    {
        host.Runtime.MakeCurrent();
        TutorialManager.ResetEvents();
        // Subscribed after the reset, which clears the handlers.
        TutorialManager.OnTutorialComplete += () => completions++;
        manager = new GameObject("Tutorial Manager").AddComponent<TutorialManager>();
        manager.initOnStart = false;
    }

    protected override void OnDispose() => TutorialManager.ResetEvents();

    /// <summary>
    /// Appends to the manager's list, so the order of calls is the order of play. The segment is
    /// inactive until the manager starts it.
    /// </summary>
    private TutorialGameModeSegment Step(string name, bool closeOnTouch = false)
    {
        var step = new GameObject(name).AddComponent<TutorialGameModeSegment>();
        step._closeOnTouch = closeOnTouch;
        step._onSegmentStart.AddListener(() => log.Add("start " + name));
        step._onSegmentEnd.AddListener(() => log.Add("end " + name));
        step.GameObject.SetActive(false);
        manager._segmentList.Add(step);
        return step;
    }

    [Fact]
    public void Steps_run_in_order_each_end_before_the_next_start_and_the_last_raises_completion_once()
    {
        var a = Step("a");
        var b = Step("b");
        manager.InitializeTutorial();
        Assert.True(a.GameObject.ActiveSelf);
        a.EndSegment();
        // By now a is over and b is running, so this repeated end must neither log a again nor end
        // b.
        a.EndSegment();
        b.EndSegment();

        Assert.Equal(new[] { "start a", "end a", "start b", "end b" }, log);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(manager._isTutorialFinished);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// With no step to run, completion is raised inside InitializeTutorial itself, so a listener
    /// can hear of the end before it hears of the initialisation.
    /// </summary>
    [Fact]
    public void An_empty_list_completes_before_initialisation_is_announced()
    {
        var order = new List<string>();
        TutorialManager.OnTutorialComplete += () => order.Add("complete");
        TutorialManager.OnInitializeComplete += () => order.Add("initialised");
        manager.InitializeTutorial();
        Assert.Equal(new[] { "complete", "initialised" }, order);
    }

    /// <summary>
    /// The frames are the wait at 60 a second. A wait of 1 second is checked at frame 55, with the
    /// step still running, and at frame 63, with it ended. A wait of 0 is checked right after the
    /// call, so even that does not end the step on the spot.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    public void A_continue_ends_the_step_after_its_wait(float wait, int frames)
    {
        Step("a");
        Step("b");
        manager.InitializeTutorial();
        manager.ContinueTutorial(wait);
        if (frames > 1) host.Step(frames - 5);
        Assert.DoesNotContain("end a", log);
        host.Step(8);
        Assert.Contains("end a", log);
        Assert.Equal("start b", log[^1]);
    }

    /// <summary>
    /// Both waits are requested while a runs. The first ends a near frame 60; the second runs out
    /// near frame 120, when b is showing, and at frame 200 b still has not ended.
    /// </summary>
    [Fact]
    public void Overlapping_continues_end_one_step_each_and_never_two_steps_unseen()
    {
        Step("a");
        Step("b");
        Step("c");
        manager.InitializeTutorial();
        manager.ContinueTutorial(1f);
        manager.ContinueTutorial(2f);
        host.Step(200);
        Assert.Equal(new[] { "start a", "end a", "start b" }, log);
    }

    [Fact]
    public void A_step_that_closes_on_a_press_ends_on_a_new_press_only()
    {
        Step("a", closeOnTouch: true);
        Step("b", closeOnTouch: true);
        manager.InitializeTutorial();
        host.Step();
        host.Runtime.Input.SetKey(Key.Enter, true);
        host.Step();
        host.Step(3); // held: the next step stays
        Assert.Equal(new[] { "start a", "end a", "start b" }, log);
        // The release gets a frame of its own, so that the next key down counts as a new press.
        host.Runtime.Input.SetKey(Key.Enter, false);
        host.Step();
        host.Runtime.Input.SetKey(Key.Enter, true);
        host.Step();
        Assert.Equal("end b", log[^1]);
    }

    [Fact]
    public void Finishing_marks_the_tutorial_done_with_its_experience_once_and_saves()
    {
        var finisher = new GameObject("Finish").AddComponent<TutorialCharacterSelectManager>();
        // Starting values to compare with: the two calls together may add TutorialExp once and one
        // write.
        int exp = Player.CurrentExp, writes = Store.Writes.Count;
        finisher.FinishTutorial();
        finisher.FinishTutorial();
        host.Step(2);
        Assert.True(DataManager.GetIsDoneTutorial());
        Assert.Equal(exp + TutorialCharacterSelectManager.TutorialExp, Player.CurrentExp);
        Assert.Equal(writes + 1, Store.Writes.Count);
        Assert.Contains(Analytics.Events, e => e == "EVENT_TUTORIAL_COMPLETE");
    }

    /// <summary>
    /// The set drops duplicates, so a count of 100 means no two of the 100 names were equal.
    /// </summary>
    [Fact]
    public void Every_player_gets_a_tutorial_room_of_their_own()
    {
        var names = Enumerable.Range(0, 100).Select(_ => TutorialMatchMakingRoom.OwnRoomName()).ToHashSet();
        Assert.Equal(100, names.Count);
        Assert.DoesNotContain("TRL9", names);
    }
}
