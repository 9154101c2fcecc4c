using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// The steal mode's stomp: a stomp on a player whose letters may be taken moves the first of them that fits
/// into the stomper's name, protects the victim for a moment and paralyses it. The stomper's owner decides
/// the stomp (as for every stomp) and sends the name changes, protection and paralysis to every client.
/// </summary>
public class StealStomp : BaseStomp
{
    public bool isTutorial;

    protected NameSystem? _nameSystem;
    protected IStealModeManager? _stealModeManager;

    private bool canStealByRule = true;

    // The protection's end in game time: a mark rather than a routine, so a steal allocates nothing.
    private double invulnerableUntil = double.NegativeInfinity;

    /// <summary>
    /// This character's letters may be taken: the mode's rule (written every frame) and not under the short
    /// protection after a steal. The rule's writes never cut the protection short.
    /// </summary>
    public bool CanSteal
    {
        get => canStealByRule && !IsInvulnerable;
        set => canStealByRule = value;
    }

    public bool IsInvulnerable => Runtime.Time.Time < invulnerableUntil;

    public NameSystem? OwnNameSystem => _nameSystem;

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
        _nameSystem = GetComponentInParent<NameSystem>();
        _stealModeManager = Objects.FindObjectOfType<IStealModeManager>();
        canStealByRule = true;
    }

    /// <summary>While any name is complete only complete names may be robbed; otherwise everybody's may.</summary>
    public static void CheckPlayerCanStomp(IReadOnlyList<Character> players)
    {
        bool anyComplete = false;
        for (int i = 0; i < players.Count; i++)
            if (players[i].IsAlive() && players[i].GetComponent<NameSystem>() is { IsNameComplete: true }) anyComplete = true;
        for (int i = 0; i < players.Count; i++)
        {
            if (!players[i].IsAlive() || players[i].GetComponent<StealStomp>() is not { } stomp) continue;
            stomp.CanSteal = !anyComplete || players[i].GetComponent<NameSystem>() is { IsNameComplete: true };
        }
    }

    public override void OnStompContact(Collider2D collider)
    {
        var letterTile = collider.CompareTag("Stompable") ? collider.GetComponentInParent<LetterTile>() : null;
        if (letterTile is null)
        {
            base.OnStompContact(collider);
            return;
        }
        if (!stomping || playerHasStomp || !IsDecider) return;
        ReleaseStompMovement();
        ForceAfterStomp(WordTileKnockbackForce, collider);
        _stompingLetterTile = true;
        PlayAbilityStartSfx();
        letterTile.StompedBy(this);
    }

    /// <summary>On the deciding client: count the stomp and, when the victim may be robbed, steal, protect and paralyse.</summary>
    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var victim = enemy.GetComponentInParent<StealStomp>();
        ActionCounter?.IncreaseStompCounter();
        victim?.ActionCounter?.IncreaseStompedCounter();
        var victimNames = enemy.GetComponentInParent<NameSystem>();
        if (victim is not null && victimNames is not null && victim.CanSteal)
        {
            StealName(victimNames);
            victim.InvokeInvulnerable();
            victim.AddParalyzeStatus();
        }
        ReleaseStompMovement();
        ForceAfterStomp(KnockbackForce, enemy);
    }

    /// <summary>Moves the target's first letter that fits an empty slot of this name; nothing when none fits.</summary>
    public virtual void StealName(NameSystem targetNameSystem)
    {
        _nameSystem ??= GetComponentInParent<NameSystem>();
        if (_nameSystem is null) return;
        var letters = targetNameSystem.CurrentLetterList;
        for (int i = 0; i < letters.Length; i++)
        {
            if (letters[i].Length == 0 || _nameSystem.CompareLetter(letters[i])) continue;
            targetNameSystem.StealName(i);
            _nameSystem.InvokeReplacePlayerNameRPC();
            return;
        }
    }

    /// <summary>Starts this character's short protection on every client.</summary>
    public virtual void InvokeInvulnerable()
    {
        if (!MatchNetwork.IsOnline || _photonView is null) StartInvulnerable();
        else _photonView.RPC(nameof(StartInvulnerable), RpcTarget.AllViaServer);
    }

    // Sent by whichever client decided the stomp on this character.
    [NetworkRpc(RpcSender.AnyMember)]
    public void StartInvulnerable()
    {
        if (!IsActiveAndEnabled) return;
        invulnerableUntil = Runtime.Time.Time + InvincibilityDuration;
    }

    public override void AddParalyzeStatus()
    {
        if (!MatchNetwork.IsOnline || _photonView is null) ApplyParalyze();
        else _photonView.RPC(nameof(StealAddParalyzeStatus), RpcTarget.AllViaServer);
    }

    // Sent by the client that decided a stomp on this character, or by its owner after a failed stomp.
    [NetworkRpc(RpcSender.AnyMember)]
    public void StealAddParalyzeStatus() => ApplyParalyze();

    protected override void OnDisable()
    {
        base.OnDisable();
        invulnerableUntil = double.NegativeInfinity;
    }

    private void ReleaseStompMovement()
    {
        if (Character is not null) MovementLocks.For(Character).ReleaseMovement(MovementLockReason.Stomp);
    }
}
