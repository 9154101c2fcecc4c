using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;

namespace Nettlerun.Game.Shop;

/// <summary>A sale's reward popup: its inner panel slides in after the "show" animation, and it leaves by "hide" alone.</summary>
public class SalePopupNotification : PopupNotification
{
    public TweenSet? _panel;

    public override void OnShowAnimDone()
    {
        _panel?.Restart("showpanel");
        SetCloseActive(true);
    }

    public override void HideNotification()
    {
        if (!IsWaiting) return;
        SetCloseActive(false);
        if (!Play("hide")) OnExitAnimDone();
    }
}
