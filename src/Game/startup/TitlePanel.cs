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

    public bool IsShown => Layout.ActiveSelf;

    /// <summary>Activates the layout and plays "show"; nothing when it is already up.</summary>
    public bool Show()
    {
        if (Layout.ActiveSelf) return false;
        Layout.SetActive(true);
        Tweens?.Restart(ShowTween);
        return true;
    }

    /// <summary>Locks the button and plays "exit scale" and "hide"; the scene turns the layout off when "hide" ends.</summary>
    public void Hide()
    {
        if (Button is not null) Button.Interactable = false;
        Tweens?.Restart(ExitScaleTween);
        Tweens?.Restart(HideTween);
    }

    public void Punch() => Tweens?.Restart(PunchTween);

    public void EnableLayout(bool isEnable) => Layout.SetActive(isEnable);

    public void EnableButton(bool isEnable)
    {
        if (Button is not null) Button.Interactable = isEnable;
    }
}
