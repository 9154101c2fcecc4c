using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The kit's health pickup, giving its health to the picker's character health.</summary>
public class Healing : HealthPickup
{
    protected override void Pick(GameObject picker)
        => picker.GetComponentInParent<CharacterHealth>()?.GetHealth(HealthToGive, GameObject);
}
