using Nettlerun.Engine;
using Nettlerun.Game.Match.Props;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// The character as the arena's props see it: its stomp, its fall counter, its paralysis and the cannon's hold,
/// each answered by the character's own component so props act on real characters.
/// </summary>
public partial class CharacterRemake : IStompState, ICannonPassenger, IFallCounter, IParalysable
{
    private BaseStomp? stompAbility;
    private CharacterStatusEffect? statusEffects;
    private CharacterActionCounter? actionCounter;

    /// <summary>The character's stomp, whichever variant it carries.</summary>
    public BaseStomp? Stomp => stompAbility.IsAlive() ? stompAbility : stompAbility = IsInitialized ? FindAbility<BaseStomp>() : GetComponent<BaseStomp>();

    private CharacterStatusEffect? StatusEffects => statusEffects.IsAlive() ? statusEffects : statusEffects = GetComponent<CharacterStatusEffect>();

    private CharacterActionCounter? ActionCounter => actionCounter.IsAlive() ? actionCounter : actionCounter = GetComponent<CharacterActionCounter>();

    public bool IsStomping => Stomp is { stomping: true };

    public int DamagePerStomp => Stomp?.DamagePerStomp ?? 0;

    public bool CanBeCaughtByCannon
    {
        get
        {
            var stomp = Stomp;
            if (stomp is ChestStomp { HasTrophy: true } || stomp is { stomping: true }) return false;
            return StatusEffects is not { } status || status.GetCurrentStatus().Count == 0;
        }
    }

    /// <summary>
    /// Inside a cannon: no sideways move (under the cannon's own lock reason), and neither jump nor stomp
    /// permitted. The stomp is the chest stomp in the chest mode; the cannon is the only writer of both permits.
    /// </summary>
    public void SetCannonHold(bool held)
    {
        var locks = MovementLocks.For(this);
        if (held) locks.HoldMovement(MovementLockReason.Cannon);
        else locks.ReleaseMovement(MovementLockReason.Cannon);
        FindAbility<CharacterJump>()?.PermitAbility(!held);
        Stomp?.PermitAbility(!held);
    }

    /// <summary>Counted on every client through the character's counter; the caller is the one client that decided the fall.</summary>
    public void IncreaseFallCounter() => ActionCounter?.IncreaseFallCounter();

    public bool IsParalyzed => StatusEffects is { } status && status.CompareStatus(StatusEffect.Paralyze);

    public void AddParalysis(Action onStart, Action onEnd)
    {
        var status = StatusEffects;
        if (status is null || status.CompareStatus(StatusEffect.Paralyze)) return;
        status.AddStatus(StatusEffect.Paralyze, onStart, onEnd);
    }

    /// <summary>
    /// A hazard's paralysis (a live trap), decided by this client for its own character: offline at once, online
    /// on every client through the server. A running paralysis is not stacked.
    /// </summary>
    public virtual void AddHazardParalysis()
    {
        if (!MatchNetwork.IsOnline)
        {
            HazardParalysisRPC();
            return;
        }
        photonView ??= GetComponent<NetworkView>();
        photonView?.RPC(nameof(HazardParalysisRPC), RpcTarget.AllViaServer);
    }

    // Only the owner decides what touched its character.
    [NetworkRpc(RpcSender.ViewOwner)]
    public void HazardParalysisRPC()
    {
        var status = StatusEffects;
        if (status is null || status.CompareStatus(StatusEffect.Paralyze)) return;
        status.AddStatus(StatusEffect.Paralyze, null, null);
    }
}
