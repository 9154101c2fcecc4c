using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Timing;

public class FixedStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    [Theory]
    // cap, one slow frame's seconds, fixed steps that frame must run
    [InlineData(8, 0.3f, 8)]
    [InlineData(3, 0.3f, 3)]
    [InlineData(1, 0.05f, 1)]
    [InlineData(8, 0.11f, 6)]
    public void A_slow_frame_catches_up_at_most_the_cap_and_drops_the_rest(int cap, float slowFrame, int expected)
    {
        var host = new HeadlessHost();
        host.Runtime.Time.MaxFixedStepsPerFrame = cap;
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        host.Step();
        counter.Steps = 0;

        host.Runtime.Tick(slowFrame);
        Assert.Equal(expected, counter.Steps);

        // A capped frame leaves no backlog: the next ordinary frame runs one step, not another burst.
        counter.Steps = 0;
        host.Step();
        Assert.Equal(1, counter.Steps);
    }
}
