/*
 * Pins down the date text format, the shop and hot-time windows, the frame-delayed time read and
 * the countdown coroutine. Window tests set the manual clock and compare it with texts, while the
 * last two tests need a HeadlessHost, because their work goes on only when the host steps. The
 * remote string hook and the synchronization context are static or thread-wide and the base class
 * does not reset them, so the tests that change them restore them in a finally block.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

public class TimeManagerTests : StoreTestBase
{
    /// <summary>
    /// Gives a text on the local clock, offset from now; the format holds whole seconds, so any
    /// fraction is lost.
    /// </summary>
    private string LocalText(int secondsFromNow) => TimeManager.DateToString(Clock.Now.AddSeconds(secondsFromNow));

    [Theory]
    [InlineData("01/03/2026 07:05:09 PM", true)]
    [InlineData("01/03/2026 12:00:00 AM", true)]
    [InlineData("25/25/2026 07:05:09 PM", false)]  // month 25
    [InlineData("01/03/2026 7:05:09 PM", false)]   // one-digit hour
    [InlineData("01/03/2026 19:05:09 PM", false)]  // 24-hour clock
    [InlineData("2026-03-01T19:05:09", false)]
    public void Date_texts_parse_exactly(string text, bool parses)
    {
        Assert.Equal(parses, TimeManager.TryStringToDate(text, out _));
        // The round trip shows that the writer produces the very form the parser takes: hour 19
        // comes back as 07 with PM.
        if (parses) Assert.Equal(text, TimeManager.DateToString(TimeManager.StringToDate(text)));
    }

    [Theory]
    [InlineData(0, 60, true)]     // start equal to the current second
    [InlineData(-60, 0, true)]    // end equal to the current second
    [InlineData(-60, -1, false)]  // end one second in the past
    [InlineData(1, 60, false)]
    public void Shop_window_uses_local_time_with_both_ends_included(int start, int end, bool open)
    {
        // The text for offset 0 reads 19:00:00 while now is 19:00:00.4. The case that ends at
        // offset 0 can be open only if the check drops the fraction of the current second.
        Clock.UtcNow = Noon.AddMilliseconds(400);
        Assert.Equal(open, TimeManager.CheckShopDate(LocalText(start), LocalText(end)));
    }

    [Fact]
    public void Unparsable_window_is_closed_and_remaining_time_goes_negative()
    {
        Assert.False(TimeManager.CheckShopDate("soon", LocalText(60)));
        Assert.Equal(TimeSpan.FromSeconds(-30), TimeManager.GetRemainingTime(LocalText(-30)));
        // The first moment must lie after the second: equal moments fail, and one tick more
        // passes.
        Assert.False(TimeManager.CheckDateValid(Noon, Noon));
        Assert.True(TimeManager.CheckDateValid(Noon.AddTicks(1), Noon));
    }

    [Theory]
    [InlineData("19:0:0", "21:0:0", 19, 0, 0, false)]
    [InlineData("19:0:0", "21:0:0", 19, 0, 1, true)]
    [InlineData("19:0:0", "21:0:0", 21, 0, 0, false)]
    [InlineData("22:0:0", "2:0:0", 23, 0, 0, false)]   // a window across midnight never matches
    [InlineData("", "21:0:0", 20, 0, 0, false)]
    [InlineData("19:0:0", "bad", 20, 0, 0, false)]
    public void Hot_time_is_strictly_inside_the_utc_window(string start, string end, int h, int m, int s, bool on)
    {
        // Answers with the end text for any key but the start key.
        BuffTimeManager.RemoteString = key => key == BuffTimeManager.HotTimeStartKey ? start : end;
        try
        {
            Clock.UtcNow = new DateTime(2026, 3, 1, h, m, s, DateTimeKind.Utc);
            Assert.Equal(on, BuffTimeManager.CheckBuffAvailability(out var buffType));
            Assert.Equal(on ? "exp" : null, buffType);
        }
        finally
        {
            BuffTimeManager.RemoteString = static _ => null;
        }
    }

    [Fact]
    public void GetDatetime_waits_a_frame_and_a_callback_leaves_the_stored_time_alone()
    {
        var host = new HeadlessHost();
        var previous = SynchronizationContext.Current;
        // Makes the awaiting code resume inside host.Step; without a context it could resume on a
        // pool thread and the checks after a step would race with it.
        SynchronizationContext.SetSynchronizationContext(host.Runtime.SyncContext);
        try
        {
            // A marker value: if it is still there later, nothing has written the stored time.
            TimeManager.SetDateTime(DateTime.MinValue);
            DateTime? got = null;
            var withCallback = TimeManager.GetDatetime(t => got = t);
            Assert.False(withCallback.IsCompleted);
            host.Step();
            Assert.Equal(Noon, got);
            Assert.Equal(DateTime.MinValue, TimeManager.CurrentDateTime);

            var stored = TimeManager.GetDatetime();
            host.Step();
            Assert.True(stored.IsCompleted);
            Assert.Equal(Noon, TimeManager.CurrentDateTime);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private sealed class CountdownRunner : Behaviour
    {
        public readonly List<(float Value, double At)> Calls = new();
        public float From = 3f;

        /// <summary>
        /// Start runs on a later step than AddComponent, which leaves the test time to set From.
        /// </summary>
        protected override void Start() => StartCoroutine(TimeManager.TimeCountdown(From, 1f, v => Calls.Add((v, Runtime.Time.Time))));
    }

    /// <summary>
    /// The value drops by one before each call, so 3 gives 2, 1, 0 and -1 and then stops. A start
    /// that is already negative makes no call.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { 2f, 1f, 0f, -1f })]
    [InlineData(-1f, new float[0])]
    public void Countdown_calls_once_per_wait_until_it_passes_a_negative_value(float from, float[] expected)
    {
        var host = new HeadlessHost();
        var runner = new GameObject("countdown").AddComponent<CountdownRunner>();
        runner.From = from;
        // Four waits take about four seconds; the rest would expose a fifth call.
        host.StepSeconds(6f);
        Assert.Equal(expected, runner.Calls.Select(c => c.Value));
        for (int i = 1; i < runner.Calls.Count; i++)
            Assert.InRange(runner.Calls[i].At - runner.Calls[i - 1].At, 0.98, 1.02);
    }
}
