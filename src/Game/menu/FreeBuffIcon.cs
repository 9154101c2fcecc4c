using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>The experience hot-time badge: shown while the buff is on.</summary>
public sealed class FreeBuffIcon : Behaviour
{
    public GameObject? _icon;

    protected override void Start() => _icon?.SetActive(BuffTimeManager.CheckBuffAvailability(out _));

    public void ToggleNotification(bool isVisible, string buffType) => _icon?.SetActive(isVisible);
}
