namespace Nettlerun.Platformer;

/// <summary>Tracks the activation zones the character is in; zones may forbid jumping while inside.</summary>
public class CharacterButtonActivation : CharacterAbility
{
    public bool PreventJumpInButtonActivatedZone = true;

    public bool InButtonActivatedZone { get; set; }

    public bool InButtonAutoActivatedZone { get; set; }
}
