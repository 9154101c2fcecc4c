/*
 * Compares Deadline, which is polled by hand, with the coroutine waits it has to match, and checks
 * stopping and restarting. The theory starts a routine and a deadline at the same moment between
 * frames, then polls once after each step and compares the frame numbers at which they end.
 */
using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Coroutines;

public class DeadlineTests
{
    private sealed class Owner : Behaviour { }

    private static IEnumerator Mark(object wait, Action done)
    {
        yield return wait;
        done();
    }

    // A deadline stands in for a one-shot wait routine, so it must end on the very frame the wait would resume.
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(0.5f, 1f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.25f, 0f, true)]
    [InlineData(0.7f, 0.3f, true)]
    public void Ends_on_the_frame_the_matching_wait_resumes(float seconds, float timeScale, bool realTime)
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        var owner = new GameObject("o").AddComponent<Owner>();
        // Starting at a later frame means that a deadline measured from time zero, not from its
        // start, would end too early.
        host.Step(3);
        host.Runtime.Time.TimeScale = timeScale;
        int routineFrame = -1, deadlineFrame = -1;
        var time = host.Runtime.Time;
        // With zero seconds, the test passes only if the routine resumes in a later step, not
        // inside StartCoroutine, because the deadline is first polled after a step.
        owner.StartCoroutine(Mark(realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds), () => routineFrame = time.FrameCount));
        var deadline = new Deadline();
        if (realTime) deadline.StartRealtime(time, seconds);
        else deadline.Start(time, seconds);

        // The slowest case, 0.5 seconds at half scale, needs about 20 frames of 0.05, so 60 only
        // stops an endless loop.
        for (int i = 0; i < 60 && deadlineFrame < 0; i++)
        {
            host.Step();
            if (deadline.Poll(time)) deadlineFrame = time.FrameCount;
        }

        // Both frame numbers begin at -1, so without this check two waits that never ended would
        // compare as equal.
        Assert.True(deadlineFrame > 0);
        Assert.Equal(routineFrame, deadlineFrame);
        Assert.False(deadline.IsRunning);
        // Poll reports the end once; after that the deadline is idle and returns false.
        Assert.False(deadline.Poll(time));
    }

    [Fact]
    public void A_stopped_deadline_never_ends_and_a_restart_counts_from_the_restart()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var time = host.Runtime.Time;
        var deadline = new Deadline();
        deadline.Start(time, 0.2f);
        deadline.Stop();
        host.Step(5);
        Assert.False(deadline.Poll(time));

        deadline.Start(time, 0.2f);
        // Five frames have passed since the first start, so a deadline still counting from there
        // would already be due. Counted from the restart, 0.1 seconds is too early and 0.2 is due.
        host.Step();
        Assert.False(deadline.Poll(time));
        host.Step();
        Assert.True(deadline.Poll(time));
    }
}
