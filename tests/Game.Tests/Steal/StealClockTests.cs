/*
 * Steps a StealClock through simulated seconds on a headless host and checks how the 60 s match
 * clock and the 5 s complete-name countdown take each other's place. The constructor starts the
 * match clock, so a test begins at 60 and advances time only through Seconds. No players or names
 * exist here: the tests call NameCompleted and CompleteNameErased by hand and read CurrentTime,
 * TempStealTime and the two events.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Tests.Steal;

public sealed class StealClockTests
{
    private sealed class ClockOwner : Behaviour { }

    private readonly HeadlessHost host = new();
    private readonly StealClock clock;

    public StealClockTests()
    {
        // Comes before the GameObject is created, so that the clock's owner lives in the runtime
        // that Seconds steps.
        host.Runtime.MakeCurrent();
        clock = new StealClock(new GameObject("Steal Mode").AddComponent<ClockOwner>());
        clock.StartMatchClock();
    }

    // A little past each whole second, so a report due on it has arrived.
    private void Seconds(float s) => host.StepSeconds(s);

    [Fact]
    public void Without_a_complete_name_the_match_clock_runs_out_60_s_after_its_start()
    {
        Seconds(59.05f);
        Assert.Equal(1, clock.CurrentTime);
        Seconds(1f);
        Assert.True(clock.CurrentTime <= 0);
    }

    [Fact]
    public void A_name_complete_at_42_s_left_ends_the_match_5_s_later_unless_broken_which_resumes_at_42()
    {
        // 18 whole seconds leave 60 - 18 = 42. The extra 0.05 s carries over, so the later
        // whole-second steps also end just past a report.
        Seconds(18.05f);
        Assert.Equal(42, clock.CurrentTime);
        int started = 0, resumed = 0;
        clock.OnPlayerNameComplete += () => started++;
        clock.OnPlayerNameCompleteErased += () => resumed++;
        clock.NameCompleted();
        Assert.Equal((5f, true), (clock.CurrentTime, clock.IsNameCompleteCountdown));
        Seconds(2f);
        Assert.Equal(3, clock.CurrentTime);

        clock.CompleteNameErased(anyNameStillComplete: false);
        // The countdown had reached 3, yet the break brings back the 42 saved at completion: the 2
        // s spent counting down are not charged to the match.
        Assert.Equal((42f, false), (clock.CurrentTime, clock.IsNameCompleteCountdown));
        Seconds(1f);
        Assert.Equal(41, clock.CurrentTime);

        clock.NameCompleted();
        Seconds(4f);
        Assert.Equal(1, clock.CurrentTime);
        Seconds(1f);
        Assert.True(clock.CurrentTime <= 0);
        Assert.Equal((2, 1), (started, resumed));
    }

    [Fact]
    public void A_second_completion_restarts_the_countdown_keeps_the_saved_clock_and_one_break_changes_nothing()
    {
        Seconds(18.05f);
        clock.NameCompleted();
        Seconds(3f);
        Assert.Equal(2, clock.CurrentTime);
        clock.NameCompleted();
        Assert.Equal(5, clock.CurrentTime);
        // The second completion came with the countdown at 2. Saving that value would make a later
        // break resume at 2 instead of 42.
        Assert.Equal(42, clock.TempStealTime);

        clock.CompleteNameErased(anyNameStillComplete: true);
        Seconds(1f);
        Assert.Equal((4f, true), (clock.CurrentTime, clock.IsNameCompleteCountdown));
        clock.CompleteNameErased(anyNameStillComplete: false);
        Assert.Equal(42, clock.CurrentTime);
    }

    [Fact]
    public void A_break_without_a_running_countdown_leaves_the_match_clock_alone()
    {
        Seconds(10.05f);
        clock.CompleteNameErased(anyNameStillComplete: false);
        Assert.Equal(50, clock.CurrentTime);
        Seconds(1f);
        Assert.Equal(49, clock.CurrentTime);
    }

    // Names complete and break many times in a match; each used to start a new countdown routine.
    [Fact]
    public void Completions_and_breaks_while_the_clock_runs_allocate_nothing_and_it_keeps_counting()
    {
        Seconds(10.05f);
        clock.NameCompleted();
        // This first round trip, before the measurement starts, keeps one-time setup costs out of
        // the measured bytes.
        clock.CompleteNameErased(anyNameStillComplete: false);
        Seconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.NameCompleted();
        clock.CompleteNameErased(anyNameStillComplete: false);
        clock.NameCompleted();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        // 60 - 10 leaves 50, and the second that ran after the first break makes it 49.
        Assert.Equal(49, clock.TempStealTime);
        Seconds(4.05f);
        Assert.Equal(1, clock.CurrentTime);
        Seconds(1f);
        Assert.True(clock.CurrentTime <= 0);
    }
}
