using Nettlerun.Ai.Navigation;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Ai;

/// <summary>
/// The bot mover: the kit driver's controls per segment and link, with the game's ground-pound on bounce pads
/// and its one-way drop, and the warp back onto the navigation data after <see cref="fallbackTeleportDelay"/>.
/// </summary>
public class AIMovement : KitAgentDriver
{
    public const float WarpDistance = 10f;

    /// <summary>Seconds off the navigation data before the warp; negative turns it off.</summary>
    public float fallbackTeleportDelay = 4f;

    public BaseStomp? stompAbility;
    public VTPlayerJump? vtJump;

    protected override void OnEnable()
    {
        if (GetComponentInParent<Platformer.Character>() is { } owner) BotNavigation.Prepare(owner);
        base.OnEnable();
        stompAbility = (character as CharacterRemake)?.FindAbility<BaseStomp>() ?? character?.GetComponent<BaseStomp>();
        vtJump = character?.GetComponent<VTPlayerJump>();
        var r = GetComponent<NavStuckRescue>();
        if (r is not null)
        {
            r.Timeout = fallbackTeleportDelay;
            r.MaxWarpDistance = WarpDistance;
        }
    }

    public bool IsStomping => isStomping;

    /// <summary>Lands the character half a unit above the nearest navigation point, with its controls back.</summary>
    public bool WarpToNearestSegment(float maximumWarpDistance) => GetComponent<NavStuckRescue>()?.WarpToNearestSegment(maximumWarpDistance) ?? false;

    protected override void PadStomp()
    {
        // The mode's stomp variant is the enabled one; look again, as the mode swaps it in at the match start.
        if (stompAbility is null || !stompAbility.Enabled) stompAbility = EnabledStomp();
        stompAbility?.AIStomp();
    }

    private BaseStomp? EnabledStomp()
    {
        if (character is null) return null;
        foreach (var stomp in character.GameObject.GetComponents<BaseStomp>())
            if (stomp.Enabled) return stomp;
        return null;
    }
}
