/*
 * Runs tweens on UI objects, where finishing a tween has visible effects such as enabling a button
 * or hiding a layout. UITestKit supplies the host and the frames, and UIFactory builds the canvas
 * tree. The tests start tweens directly or through a TweenSet, step past their durations and read
 * the resulting state.
 */
using System.Numerics;
using Nettlerun.Engine.Tests.UI;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.Tweens;

public class UITweenTests
{
    [Fact]
    public void Panel_shows_and_hides_through_its_named_tweens()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var layout = UIFactory.Rect(canvas, "retry layout").Stretch();
        var group = layout.GameObject.AddComponent<CanvasGroup>();
        var panel = UIFactory.Image(layout, "panel", Color.White, Vector2.Zero, new Vector2(400, 300)).RectTransform;
        var okButton = UIFactory.Button(panel, "ok", "OK", new Vector2(0, 100));
        var set = panel.GameObject.AddComponent<TweenSet>();
        // The completion callback is the only thing that turns the button back on, so an
        // interactable button proves that the clip finished.
        set.Add("show", () => panel.ScaleTo(1f, 0.3f).From(Vector3.Zero).SetEase(Ease.OutBack),
            () => okButton.Interactable = true);
        set.Add("exit scale", () => panel.ScaleTo(0f, 0.2f).SetEase(Ease.InBack));
        set.Add("hide", () => group.FadeTo(0f, 0.2f), () => layout.GameObject.SetActive(false));
        kit.Step();

        okButton.Interactable = false;
        set.Restart("show");
        kit.Step(20);
        Assert.True(okButton.Interactable);
        Assert.Equal(Vector2.One, panel.LocalScale);

        okButton.Interactable = false;
        set.Restart("exit scale");
        // Both clips run side by side on different targets, the panel's scale and the group's
        // alpha. The layout goes inactive only when the fade completes.
        set.Restart("hide");
        kit.Step(15);
        Assert.False(layout.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Anchor_move_slides_a_panel_and_a_fade_runs_at_time_scale_zero_when_unscaled()
    {
        var kit = new UITestKit();
        kit.Host.Runtime.Time.TimeScale = 0f;
        var canvas = UIFactory.Canvas();
        var profile = UIFactory.Image(canvas, "profile", Color.White, new Vector2(-800, 0), new Vector2(300, 600));
        profile.RectTransform.AnchorMoveXTo(0f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        // Left on scaled time on purpose: with TimeScale 0 its alpha stays at 1 while the unscaled
        // move arrives at 0.
        profile.FadeTo(0f, 0.5f);
        kit.Step(31);
        Assert.Equal(0f, profile.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(1f, profile.Color.A);
    }

    [Fact]
    public void Tween_of_a_destroyed_image_stops_and_reports_it()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var image = UIFactory.Image(canvas, "flash", Color.White);
        var finished = new List<bool>();
        image.FadeTo(0f, 1f).OnFinished(finished.Add);
        kit.Step(5);
        // Destroying the canvas rather than the image checks that the teardown of a parent also
        // ends tweens on its descendants.
        Objects.Destroy(canvas.GameObject);
        kit.Step(2);
        Assert.Equal(new[] { false }, finished);
    }
}
