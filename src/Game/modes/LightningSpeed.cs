using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes;

/// <summary>A speed pickup: the kit's pick, then the picker's power-up receiver, when it has one, gets the duration.</summary>
public class LightningSpeed : PickableItem
{
    public int duration = 5;

    protected override void Pick(GameObject picker)
    {
        var receiver = picker.GetComponentInParent<Character>()?.GetComponent<IPickPowerUp>() ?? picker.GetComponent<IPickPowerUp>();
        receiver?.ActivatePowerUp(duration);
    }
}
