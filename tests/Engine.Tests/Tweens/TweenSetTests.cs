/*
 * Checks how clips registered in a TweenSet under a string id play, restart and report their end.
 * Panel() supplies a fresh host, a panel and two clips. A test then starts a clip with Restart,
 * moves time on with host.Step at 0.1 s a frame, and compares the panel's scale and the done list
 * with what that many frames should give. An entry in done stands for one reported play: true if
 * it was cut short, false if it ran out.
 */
using System.Numerics;
using Nettlerun.Engine.Tweens;

namespace Nettlerun.Engine.Tests.Tweens;

public class TweenSetTests
{
    private static (HeadlessHost Host, GameObject Panel, TweenSet Set, TweenClip Show, List<bool> Done) Panel()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var panel = new GameObject("panel");
        var set = panel.AddComponent<TweenSet>();
        var done = new List<bool>();
        // From(Vector3.Zero) gives the clip a distance to cover and, with the linear ease over 1
        // s, makes the scale equal the seconds played: five frames give 0.5.
        var show = set.Add("show", () => panel.Transform.ScaleTo(1f, 1f).From(Vector3.Zero).SetEase(Ease.Linear));
        // The flag is sampled inside the callback, so it has to be set before Completed is raised.
        show.Completed += () => done.Add(show.LastPlayInterrupted);
        set.Add("punch", () => panel.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f));
        return (host, panel, set, show, done);
    }

    [Fact]
    public void One_completion_per_play_even_when_restarted_midway()
    {
        var (host, panel, set, _, done) = Panel();
        set.Restart("show");
        host.Step(5);
        Assert.Equal(0.5f, panel.Transform.LocalScale.X, 3);
        set.Restart("show");   // same play, from the start again
        host.Step(3);
        Assert.Equal(0.3f, panel.Transform.LocalScale.X, 3);
        // Thirteen frames after the second Restart outlast the 1 s clip, yet done holds one entry:
        // the abandoned first run reports nothing.
        host.Step(10);
        Assert.Equal(new[] { false }, done);

        set.Restart("show");
        host.Step(12);
        Assert.Equal(new[] { false, false }, done);
        host.Step(10);
        Assert.Equal(2, done.Count);
    }

    [Fact]
    public void Clip_killed_by_id_reports_an_interrupted_play_and_rebuilds_on_the_next()
    {
        var (host, panel, set, show, done) = Panel();
        set.Restart("show");
        host.Step(3);
        // The kill goes through the global registry, so the running tween must carry its clip's
        // id. The report has to arrive during the call, as no frame passes before the next assert.
        Assert.Equal(1, Tweening.Kill("show"));
        Assert.Equal(new[] { true }, done);

        set.Restart("show");
        host.Step(12);
        Assert.Equal(new[] { true, false }, done);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        Assert.False(show.LastPlayInterrupted);
    }

    [Fact]
    public void Screen_waiting_on_a_clip_still_finishes_when_the_panel_is_destroyed()
    {
        var (host, panel, set, _, done) = Panel();
        set.Restart("show");
        host.Step(2);
        Objects.Destroy(panel);
        host.Step(2);
        Assert.Equal(new[] { true }, done);
    }

    [Fact]
    public void Restart_by_id_across_sets_reaches_every_clip_with_that_id()
    {
        var (host, panel, set, _, done) = Panel();
        var other = new GameObject("other");
        var otherSet = other.AddComponent<TweenSet>();
        int otherDone = 0;
        otherSet.Add("show", () => other.Transform.ScaleTo(2f, 0.5f), () => otherDone++);
        set.Restart("show");
        otherSet.Restart("show");
        host.Step(12);
        // Both clips ran out during the twelve frames before this, so a count of 2 also shows that
        // finished clips can still be found by id.
        Assert.Equal(2, Tweening.Restart("show"));
        host.Step(12);
        Assert.Equal(2, done.Count);
        Assert.Equal(2, otherDone);
    }

    [Fact]
    public void Unknown_id_plays_nothing()
    {
        var (_, _, set, _, _) = Panel();
        Assert.False(set.Restart("exit scale"));
        Assert.True(set.Restart("punch"));
    }
}
