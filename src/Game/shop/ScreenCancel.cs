using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>Escape or the gamepad's B anywhere on a screen: runs the screen's back action.</summary>
public sealed class ScreenCancel : Behaviour, ICancelHandler
{
    public Action? onCancel;

    void ICancelHandler.OnCancel(UIEventData eventData) => onCancel?.Invoke();
}
