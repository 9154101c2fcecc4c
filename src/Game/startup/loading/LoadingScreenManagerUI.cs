/*
 * Drives the widgets of the loading scene on request and reports when the fade has finished
 * opening. Callers push progress, messages and layout switches in. The fade reports back through
 * flags on fadeTransition: Update polls the opening flag and turns it into a static event, while
 * the closing flag is read through IsFadeTransitionComplete. Widget references may be null, in
 * which case the calls that need them do nothing or answer with a default.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Startup;

/// <summary>The loading scene's layouts, progress bar, status line, retry panel and fade.</summary>
public sealed class LoadingScreenManagerUI : Behaviour
{
    public delegate void DoOpeningTransitionComplete();

    /// <summary>Raised when the fade's opening has completed.</summary>
    public static event DoOpeningTransitionComplete? OnDoOpeningTransitionComplete;

    public GameObject? retryConnectionLayout;
    public TweenSet? retryConnectionPanel;
    public Button? retryBtn;
    public GameObject? titleLoadingLayout;
    public UIImage? background;
    public Slider? progressbar;
    public UIText? titleMessage;
    public GameObject? curtainLoadingLayout;
    public DOTransition? fadeTransition;

    public float Progress => progressbar?.Value ?? 0f;

    /// <summary>
    /// Clears the flag before raising the event, so one finished opening is announced once and a
    /// handler that starts another opening does not have its flag wiped afterwards.
    /// </summary>
    protected override void Update()
    {
        if (fadeTransition is null || !fadeTransition.OpeningTransitionComplete) return;
        fadeTransition.OpeningTransitionComplete = false;
        Handlers.Raise(OnDoOpeningTransitionComplete, static handler => handler());
    }

    /// <summary>Moves the bar toward the target by at most maxStep, never past it.</summary>
    public void UpdateProgressbar(float fillAmount, float maxStep)
    {
        if (progressbar is null) return;
        float value = progressbar.Value;
        float step = Math.Clamp(fillAmount - value, -maxStep, maxStep);
        progressbar.Value = value + step;
    }

    public void ShowTitleLoadingMessage(string message)
    {
        if (titleMessage is not null) titleMessage.Text = message;
    }

    public void ResetProgressbar()
    {
        // Set without notifying, so the slider's change listeners do not take the reset for
        // progress.
        progressbar?.SetValueWithoutNotify(0f);
        ShowTitleLoadingMessage(string.Empty);
    }

    public void PlayRetryLayoutAnim()
    {
        // An active layout means the panel is already showing, so repeated calls do not restart
        // its animation.
        if (retryConnectionLayout is null || retryConnectionLayout.ActiveSelf) return;
        retryConnectionLayout.SetActive(true);
        retryConnectionPanel?.Restart("show");
    }

    public void EnableRetryLayout(bool isEnabled) => retryConnectionLayout?.SetActive(isEnabled);

    /// <summary>
    /// Locks the button first so it cannot be pressed while the panel leaves. Nothing here unlocks
    /// it or deactivates the layout: callers use EnableRetryBtnInteract and EnableRetryLayout for
    /// that.
    /// </summary>
    public void PlayRetryLayoutBackwardsAnim()
    {
        EnableRetryBtnInteract(false);
        retryConnectionPanel?.Restart("exit scale");
        retryConnectionPanel?.Restart("hide");
    }

    public void EnableRetryBtnInteract(bool isEnabled)
    {
        if (retryBtn is not null) retryBtn.Interactable = isEnabled;
    }

    public void PlayRetryLayoutPuchAnim() => retryConnectionPanel?.Restart("punch");

    public void EnableTitleLoadingLayout(bool isEnabled) => titleLoadingLayout?.SetActive(isEnabled);

    public void EnableCurtainLoadingLayout(bool isEnabled) => curtainLoadingLayout?.SetActive(isEnabled);

    /// <summary>
    /// Answers true without a fade, so a caller waiting for the screen to close is not held up
    /// forever.
    /// </summary>
    public bool IsFadeTransitionComplete() => fadeTransition?.ClosingTransitionComplete ?? true;

    /// <summary>
    /// Writes the flag that Update polls: true makes the next Update raise the event, false
    /// withdraws a completion not yet announced.
    /// </summary>
    public void SetFadeTransitionCondition(bool value)
    {
        if (fadeTransition is not null) fadeTransition.OpeningTransitionComplete = value;
    }

    public void DisableFadeTransition()
    {
        if (fadeTransition is null) return;
        fadeTransition.DisableClosingTransition();
        // Reset so that IsFadeTransitionComplete does not report the previous closing as the next
        // one's.
        fadeTransition.ClosingTransitionComplete = false;
    }

    public void PlayFadeCloseTransition() => fadeTransition?.PlayClosingTransition();

    public void PlayFadeOpeningTransition()
    {
        if (fadeTransition is null)
        {
            // Without a fade there is nothing to wait for.
            Handlers.Raise(OnDoOpeningTransitionComplete, static handler => handler());
            return;
        }
        fadeTransition.PlayOpeningTransition();
    }
}
