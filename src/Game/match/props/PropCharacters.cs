using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// How props act on a character: through the game character's own interfaces when it has them, else on the
/// kit character through the same reasoned movement lock, so a cannon's release never ends another hold.
/// </summary>
public static class PropCharacters
{
    public static bool IsStomping(GameObject target) => target.GetComponentInParent<IStompState>() is { IsStomping: true };

    public static IStompState? Stomp(GameObject target) => target.GetComponentInParent<IStompState>();

    public static bool CanBeCaughtByCannon(Character character) =>
        character.GetComponent<ICannonPassenger>() is not { } passenger || passenger.CanBeCaughtByCannon;

    public static void SetVisibility(Character character, bool visible)
    {
        if (character.GetComponent<ICannonPassenger>() is { } passenger)
        {
            passenger.SetCharacterVisibility(visible);
            return;
        }
        if (character.ModelRenderer is not null) character.ModelRenderer.Enabled = visible;
        else character.CharacterModel?.SetActive(visible);
    }

    public static void SetCannonHold(Character character, bool held)
    {
        if (character.GetComponent<ICannonPassenger>() is { } passenger)
        {
            passenger.SetCannonHold(held);
            return;
        }
        var locks = MovementLocks.For(character);
        if (held) locks.HoldMovement(MovementLockReason.Cannon);
        else locks.ReleaseMovement(MovementLockReason.Cannon);
        character.FindAbility<CharacterJump>()?.PermitAbility(!held);
    }
}
