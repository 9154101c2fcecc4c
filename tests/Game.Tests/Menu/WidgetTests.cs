/*
 * Tests small menu components one by one, without the menu scene: the number counter, slow motion,
 * the countdown and the self-removing particle effect. The constructor makes a fresh runtime
 * current and builds a canvas, and each test adds its component to a new object and steps the
 * host. The time scale and the game clock are reached through statics, so a test that changes them
 * has to see them restored.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;

    public WidgetTests()
    {
        host.Runtime.MakeCurrent();
        canvas = UIFactory.Canvas();
    }

    /// <summary>
    /// One test installs a manual clock in this static; leaving it there would freeze time for
    /// later tests.
    /// </summary>
    public void Dispose() => TimeManager.Clock = SystemClock.Instance;

    /// <summary>
    /// Zero duration or zero frames per second would give no steps to divide the change by. From
    /// the 7 shown at the start to int.MinValue the difference is -2147483655, which does not fit
    /// an int.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, 500)]
    [InlineData(1f, 0, 500)]
    [InlineData(1f, 30, int.MaxValue)]
    [InlineData(0.5f, 30, int.MinValue)]
    public void ACountWithNoTimeOrAHugeJumpStillEndsOnTheValue(float duration, int fps, int to)
    {
        var text = UIFactory.Text(canvas, "Value", "7");
        var counter = text.GameObject.AddComponent<NumberCounter>();
        counter.Duration = duration;
        counter.CountFPS = fps;
        counter.waitTimeBeforeAnim = 0f;
        counter.UpdateText(to);
        host.Step(120);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
    }

    [Fact]
    public void SlowMotionFreezesSlowsThenRestoresAndIgnoresASecondStart()
    {
        var slow = new GameObject("Slow").AddComponent<SlowMotion>();
        slow.StopTime();
        Assert.Equal(0f, Time.TimeScale);
        host.Step(6);
        // Called while the first freeze is running. It must not start the sequence over: eight
        // steps later time already runs at a tenth of its speed.
        slow.StopTime();
        Assert.True(slow.IsTimeStop);
        host.Step(8);
        Assert.Equal(0.1f, Time.TimeScale, 3);
        // The physics step shrinks along with the time scale, so physics keeps updating often
        // enough to look smooth while slowed.
        Assert.True(host.Runtime.Time.FixedDeltaTime < SlowMotion.NormalFixedStep);
        host.Step(20);
        Assert.Equal((1f, SlowMotion.NormalFixedStep, false), (Time.TimeScale, host.Runtime.Time.FixedDeltaTime, slow.IsTimeStop));
    }

    [Fact]
    public void SlowMotionDestroyedMidWayStillRestoresTime()
    {
        var slow = new GameObject("Slow").AddComponent<SlowMotion>();
        slow.StopTime();
        host.Step(3);
        // Destroyed while time is frozen; nothing else would bring the scale back, and the whole
        // game would stay stopped.
        Objects.Destroy(slow.GameObject);
        host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(SlowMotion.NormalFixedStep, host.Runtime.Time.FixedDeltaTime);
    }

    /// <summary>
    /// Only the two largest units show: 90061 seconds is 1 day, 1 hour, 1 minute and 1 second, and
    /// the last two are dropped. The trailing space is part of the text.
    /// </summary>
    [Theory]
    [InlineData(90061, "Ends in 1d 1h ")]
    [InlineData(59, "Ends in 0m ")]
    [InlineData(3600 * 5 + 60 * 7, "Ends in 5h 7m ")]
    [InlineData(60 * 42, "Ends in 42m ")]
    public void CountdownTextForms(int seconds, string expected) => Assert.Equal(expected, CountdownTimer.Format("Ends in", seconds));

    /// <summary>
    /// Against local noon, 14:00 is 7200 seconds away and 11:59 is 60 seconds past. The third date
    /// is in another format, so it gives no remaining time at all.
    /// </summary>
    [Theory]
    [InlineData("27-12-2026 14:00:00", 7200, true)]
    [InlineData("27-12-2026 11:59:00", 0, false)]
    [InlineData("1/1/2000 6:52:47 AM", null, false)]
    public void ACountdownReadsItsEndAsLocalTimeAndEndsAtOnceWhenPast(string end, int? remaining, bool running)
    {
        // Local noon, seven hours ahead of UTC.
        TimeManager.Clock = new ManualClock(new DateTime(2026, 12, 27, 5, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(7));
        var text = UIFactory.Text(canvas, "Countdown", "before");
        var hide = new GameObject("Badge");
        var timer = new GameObject("Timer").AddComponent<CountdownTimer>();
        timer._countdownTMP = text;
        timer._objectToHide = hide;
        timer._endDate = end;
        timer._additionalText = "Sale";
        // A past end may give a negative number, so it is raised to 0 for the comparison, while
        // null stays null.
        Assert.Equal(remaining, timer.RemainingSeconds() is { } r ? Math.Max(0, r) : null);
        host.Step(2);
        Assert.Equal(running, timer.OnCountdown);
        // An unreadable date leaves the label as it was, unlike a past one, which empties and
        // hides it.
        if (remaining is null)
        {
            Assert.Equal("before", text.Text);
            return;
        }
        Assert.Equal(running ? "Sale 2h 0m " : string.Empty, text.Text);
        Assert.Equal(running, hide.ActiveSelf);
        Assert.Equal(running, text.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnAttachedEffectIsNotRemovedByItsOwnTimer()
    {
        var parent = new GameObject("Owner");
        var attached = new GameObject("Attached");
        attached.Transform.SetParent(parent.Transform, false);
        attached.AddComponent<VTAutoDestroyParticleSystem>();
        var loose = new GameObject("Loose").AddComponent<VTAutoDestroyParticleSystem>();
        // Both objects get the same 90 steps, so having a parent is the only difference that can
        // explain why one survives.
        host.Step(90);
        Assert.False(attached.IsDestroyed);
        Assert.True(loose.GameObject.IsDestroyed);
    }
}
