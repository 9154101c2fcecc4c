/*
 * Checks when LevelIntroAndOutro reports that an intro or outro has finished, and how
 * ModeManagerUI drives its loading slider. The completion events are static, so the constructor
 * subscribes two counters and Dispose removes them again. The timing tests build clips that only
 * wait, play them, and step the host to either side of the expected end.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Modes;
using Nettlerun.Game.Tests.Flow;

namespace Nettlerun.Game.Tests.StealMode;

public sealed class LevelIntroAndOutroTests : IDisposable
{
    private readonly FlowScope scope = new();
    private readonly HeadlessHost host = new();
    private int intros, outros;
    /// <summary>
    /// Held in fields so that Dispose can remove the same delegates that were added; left
    /// subscribed, they would go on counting in later tests.
    /// </summary>
    private readonly Action onIntro, onOutro;

    public LevelIntroAndOutroTests()
    {
        host.Runtime.MakeCurrent();
        onIntro = () => intros++;
        onOutro = () => outros++;
        LevelIntroAndOutro.OnLevelIntroComplete += onIntro;
        LevelIntroAndOutro.OnLevelOutroComplete += onOutro;
    }

    public void Dispose()
    {
        LevelIntroAndOutro.OnLevelIntroComplete -= onIntro;
        LevelIntroAndOutro.OnLevelOutroComplete -= onOutro;
        scope.Dispose();
    }

    /// <summary>
    /// Clips on one object share a TweenSet, added on first use. The clip's name comes from its
    /// length, so two clips of equal length on one object would get the same name.
    /// </summary>
    private static TweenClip Clip(GameObject on, float seconds)
        => (on.GetComponent<TweenSet>() ?? on.AddComponent<TweenSet>()).Add("play" + seconds, () => Tweening.Sequence().AppendInterval(seconds));

    [Fact]
    public void The_intro_completes_once_per_play_after_its_longest_tween_and_replays_from_the_start()
    {
        var go = new GameObject("Intro");
        var intro = go.AddComponent<LevelIntroAndOutro>();
        intro.introAnim.Add(Clip(go, 0.5f));
        intro.introAnim.Add(Clip(go, 1f));
        intro.outroAnim.Add(Clip(go, 0.3f));

        intro.PlayIntro();
        // At 0.8 s the 0.5 s clip is over but the 1 s clip is not, so nothing may be reported yet;
        // 1.2 s is past both.
        host.StepSeconds(0.8f);
        Assert.Equal(0, intros);
        host.StepSeconds(0.4f);
        Assert.Equal(1, intros);
        Assert.True(intro.firstTimeIntro);
        host.StepSeconds(2f);
        Assert.Equal(1, intros);

        // A second round's intro plays the whole length again.
        intro.PlayIntro();
        host.StepSeconds(0.8f);
        Assert.Equal(1, intros);
        host.StepSeconds(0.4f);
        Assert.Equal(2, intros);

        intro.PlayOutro();
        host.StepSeconds(0.5f);
        Assert.Equal(1, outros);
        Assert.Equal(2, intros);
    }

    [Fact]
    public void An_intro_without_tweens_completes_at_once()
    {
        var intro = new GameObject("Intro").AddComponent<LevelIntroAndOutro>();
        intro.PlayIntro();
        // Both lists are empty and the host is never stepped, so each event has to be raised
        // inside the call itself.
        intro.PlayOutro();
        Assert.Equal((1, 1), (intros, outros));
    }

    private sealed class PlainModeUI : ModeManagerUI
    {
        public override void Initialization() { }

        public override void SubscribeEvent() { }

        public override void UnsubscribeEvent() { }
    }

    [Fact]
    public void The_loading_slider_shows_and_fills_as_the_start_countdown_runs_out()
    {
        var canvas = UIFactory.Canvas("HUD");
        var sliderObject = new GameObject("Slider");
        sliderObject.Transform.SetParent(canvas.Transform, false);
        var slider = sliderObject.AddComponent<Slider>();
        sliderObject.SetActive(false);
        var ui = new GameObject("Mode UI").AddComponent<PlainModeUI>();
        ui.loadingSlider = slider;

        // The argument is the share of the countdown still left and the slider shows the rest: 1
        // gives 0, and 0 gives 1. The call also has to switch on the hidden slider object.
        ui.SetLoadingValue(1f);
        Assert.True(sliderObject.ActiveSelf);
        Assert.Equal(0f, slider.Value);
        ui.SetLoadingValue(0f);
        Assert.Equal(1f, slider.Value);
        ui.EnableLoadingSlider(false);
        Assert.False(sliderObject.ActiveSelf);

        // No slider is assigned here; the call passes by not throwing.
        new GameObject("Bare UI").AddComponent<PlainModeUI>().SetLoadingValue(0.5f);
    }
}
