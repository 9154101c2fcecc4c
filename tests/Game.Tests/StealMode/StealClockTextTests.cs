/*
 * Checks that StealModeUI.TimeText writes seconds as plain numbers, negatives and fractions
 * included, and that whole seconds from 300 down to -1 allocate nothing.
 */
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Tests.StealMode;

public sealed class StealClockTextTests
{
    [Theory]
    [InlineData(60f, "60")]
    [InlineData(0f, "0")]
    [InlineData(-1f, "-1")]
    [InlineData(2.5f, "2.5")]
    [InlineData(1500f, "1500")]
    public void The_clock_shows_its_seconds_as_plain_numbers(float seconds, string text)
        => Assert.Equal(text, StealModeUI.TimeText(seconds));

    // The master sends the clock text every second of the match.
    [Fact]
    public void A_countdown_s_texts_cost_no_allocation()
    {
        // A first call outside the measurement absorbs any one-time setup, so only the cost per
        // text is counted.
        StealModeUI.TimeText(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int second = 300; second >= -1; second--) StealModeUI.TimeText(second);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
