using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Startup;

/// <summary>One of the title's panels: its layout object, its named tweens and its button.</summary>
public sealed class TitlePanel
{
    public const string ShowTween = "show";
    public const string HideTween = "hide";
    public const string PunchTween = "punch";
    public const string ExitScaleTween = "exit scale";

    public TitlePanel(GameObject layout, TweenSet? tweens, Button? button)
    {
        Layout = layout;
        Tweens = tweens;
        Button = button;
    }

    public GameObject Layout { get; }

    public TweenSet? Tweens { get; }

    public Button? Button { get; }

    private bool hiding;

    public bool IsShown => Layout.ActiveSelf && !hiding;

    /// <summary>Activates the layout and plays "show"; nothing when it is already up. A hide under way is cut short.</summary>
    public bool Show()
    {
        if (Layout.ActiveSelf && !hiding) return false;
        if (hiding)
        {
            // Killing the hide runs its completion (layout off) first, so the panel comes back after it.
            hiding = false;
            Tweens?.Kill(ExitScaleTween);
            Tweens?.Kill(HideTween);
        }
        Layout.SetActive(true);
        Tweens?.Restart(ShowTween);
        // The panel's button takes the keys as soon as the show lets it be pressed.
        Button?.Select();
        return true;
    }

    /// <summary>Locks the button and plays "exit scale" and "hide"; the scene turns the layout off when "hide" ends.</summary>
    public void Hide()
    {
        if (!Layout.ActiveSelf) return;
        hiding = true;
        if (Button is not null) Button.Interactable = false;
        Tweens?.Restart(ExitScaleTween);
        Tweens?.Restart(HideTween);
    }

    public void Punch() => Tweens?.Restart(PunchTween);

    public void EnableLayout(bool isEnable)
    {
        hiding = false;
        Layout.SetActive(isEnable);
    }

    /// <summary>The end of the hide tween: the layout goes off unless a show took over.</summary>
    public void OnHidden()
    {
        if (!hiding) return;
        hiding = false;
        Layout.SetActive(false);
    }

    public void EnableButton(bool isEnable)
    {
        if (Button is not null) Button.Interactable = isEnable;
    }
}
