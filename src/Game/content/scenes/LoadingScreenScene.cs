/*
 * Builds the overlay shown while another scene loads, and stores each part in a field of
 * LoadingScreenManagerUI, which is how later code reaches it. Build makes the title layout, the
 * curtain, the retry panel and the fade in that order, then creates the manager and connects the
 * retry button to it. At the start only the title layout is visible; the curtain, the retry layout
 * and both fade images are switched off. Animations are registered by name in TweenSet components
 * as functions that set the starting state and return a new tween, so each can be replayed.
 * BuildFade is also used by the local character select.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Content;

/// <summary>"VT Loading Screen": the title-style layout with its bar and status line, the curtain layout, the retry panel and the fade.</summary>
public static class LoadingScreenScene
{
    public const string Name = "VT Loading Screen";
    public const float FadeSeconds = 0.35f;

    private static readonly Color Night = Color.FromBytes(32, 28, 64);
    private static readonly Color Sun = Color.FromBytes(255, 190, 11);
    private static readonly Color Curtain = Color.FromBytes(190, 40, 60);

    public static void Build(Scene scene)
    {
        // Above everything the target scene draws while it loads underneath.
        var canvas = UIFactory.Canvas("Loading Canvas", sortingOrder: 1000);
        var ui = canvas.GameObject.AddComponent<LoadingScreenManagerUI>();

        var title = UIFactory.Image(canvas, "Title Loading Layout", Night);
        title.RectTransform.Stretch();
        ui.titleLoadingLayout = title.GameObject;
        ui.background = title;
        var logo = UIFactory.Text(title, "Logo", "NETTLERUN", 96f, new Vector2(0, -120), new Vector2(900, 140));
        logo.Color = Sun;
        var bar = UIFactory.Image(title, "Progress Bar", Color.FromBytes(70, 62, 120), new Vector2(0, 120), new Vector2(720, 28));
        // The margin of 4 leaves a rim of the bar's colour around the fill: a 720 by 28 bar gives
        // an area of 712 by 20.
        var fillArea = UIFactory.Rect(bar, "Fill Area").Stretch(4);
        var fill = UIFactory.Image(fillArea, "Fill", Sun).RectTransform;
        fill.SizeDelta = Vector2.Zero;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        // With a range of 0 to 1 the slider takes progress as a fraction, so 0.5 fills half the
        // bar.
        slider.MaxValue = 1f;
        slider.Interactable = false;
        ui.progressbar = slider;
        var message = UIFactory.Text(title, "Status", string.Empty, 30f, new Vector2(0, 180), new Vector2(900, 48));
        message.Color = Color.White;
        ui.titleMessage = message;

        var curtain = UIFactory.Image(canvas, "Curtain Loading Layout", Curtain);
        curtain.RectTransform.Stretch();
        UIFactory.Text(curtain, "Label", "Loading...", 48f, Vector2.Zero, new Vector2(600, 80)).Color = Color.White;
        ui.curtainLoadingLayout = curtain.GameObject;
        curtain.GameObject.SetActive(false);

        BuildRetry(canvas, ui);
        ui.fadeTransition = BuildFade(canvas);

        var manager = new GameObject("Loading Screen Manager").AddComponent<LoadingScreenManager>();
        // BuildRetry must have run before this line, because it is what sets retryBtn. The click
        // then has two listeners: the one added there, which plays the panel's closing animation,
        // and this one, which retries the connection.
        ui.retryBtn!.OnClick.AddListener(manager.RetryConnection);
    }

    private static void BuildRetry(Canvas canvas, LoadingScreenManagerUI ui)
    {
        var layout = UIFactory.Image(canvas, "Retry Connection Layout", Color.Black.WithAlpha(0.6f));
        layout.RectTransform.Stretch();
        var panel = UIFactory.Image(layout, "Retry Panel", Color.White, Vector2.Zero, new Vector2(560, 280));
        UIFactory.Text(panel, "Message", "Connection lost", 36f, new Vector2(0, -60), new Vector2(520, 60)).Color = Color.Black;
        var retry = UIFactory.Button(panel, "Retry Button", "Retry", new Vector2(0, 60), new Vector2(220, 64));
        retry.GetComponent<UIImage>()!.Color = Sun;

        var tweens = panel.GameObject.AddComponent<TweenSet>();
        var rt = panel.RectTransform;
        // Resetting the scale to 0.2 inside the function makes every replay start small. Growing
        // takes 0.25 seconds, then "punch" jumps to 1.1 and settles in 0.15, about 0.4 seconds in
        // all. The names are lookup keys, so a rename must also reach the code that plays them.
        tweens.Add("show", () => { rt.LocalScale = new Vector2(0.2f, 0.2f); return rt.ScaleTo(1f, 0.25f); }, () => tweens.Restart("punch"));
        tweens.Add("punch", () => { rt.LocalScale = new Vector2(1.1f, 1.1f); return rt.ScaleTo(1f, 0.15f); });
        // This starts from whatever scale the panel has at that moment, and lasts 0.2 seconds like
        // "hide", so the two end together when started together.
        tweens.Add("exit scale", () => rt.ScaleTo(0.2f, 0.2f));
        tweens.Add("hide", () => layout.FadeTo(0f, 0.2f), () =>
        {
            // The fade has taken the dimming to alpha 0, so it is put back to 0.6 before the
            // layout is switched off; otherwise the next opening would show no dimming.
            layout.Color = layout.Color.WithAlpha(0.6f);
            layout.GameObject.SetActive(false);
        });
        retry.OnClick.AddListener(ui.PlayRetryLayoutBackwardsAnim);

        ui.retryConnectionLayout = layout.GameObject;
        ui.retryConnectionPanel = tweens;
        ui.retryBtn = retry;
        layout.GameObject.SetActive(false);
    }

    /// <summary>The fade: opening goes from black to clear, closing from clear to black.</summary>
    public static DOTransition BuildFade(Component parent)
    {
        // The holder stays active while both images under it are off, so the DOTransition on it is
        // not switched off with them.
        var holder = UIFactory.Rect(parent, "Fade Transition").Stretch();
        var fade = holder.GameObject.AddComponent<DOTransition>();

        var opening = UIFactory.Image(holder, "Fade Opening", Color.Black);
        opening.RectTransform.Stretch();
        // Neither fade image takes pointer input, so a full-screen image does not swallow clicks
        // meant for what lies below.
        opening.RaycastTarget = false;
        var openTweens = opening.GameObject.AddComponent<TweenSet>();
        openTweens.Add("fade", () => { opening.Color = Color.Black; return opening.FadeTo(0f, FadeSeconds); });
        fade.openingTransition = openTweens;
        opening.GameObject.SetActive(false);

        var closing = UIFactory.Image(holder, "Fade Closing", Color.Black.WithAlpha(0f));
        closing.RectTransform.Stretch();
        closing.RaycastTarget = false;
        var closeTweens = closing.GameObject.AddComponent<TweenSet>();
        // The tween has no follow-up: once it ends after FadeSeconds the screen stays black until
        // other code hides or replaces the image.
        closeTweens.Add("fade", () => { closing.Color = Color.Black.WithAlpha(0f); return closing.FadeTo(1f, FadeSeconds); });
        fade.closingTransition = closeTweens;
        closing.GameObject.SetActive(false);
        return fade;
    }
}
