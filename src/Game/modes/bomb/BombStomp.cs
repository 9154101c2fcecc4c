using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Bomb;

/// <summary>
/// The bomb mode's stomp: a carrier who stomps another player hands it the bomb with the seconds left and
/// paralyses it; a stomp without the bomb does nothing. The stomper's owner sees the landing and rebounds at
/// once; the room master decides every hand-over (who holds the bomb is its call), so a pass that meets the
/// explosion, or a second pass of the same bomb, takes effect once or not at all.
/// </summary>
public class BombStomp : BaseStomp
{
    public const string PassBombMission = "PassBomb";

    /// <summary>Raised on every client after a bomb's death has been applied.</summary>
    public static event Action? OnCompleteCheckExplode;

    public HopBomb? _hopBomb;

    private Action? onBombExplode;
    private bool explodeSubscribed;

    // From the bomb's start until its stop, its death or a disable: an explosion now is this carrier's. One
    // raised before the start is not, even when its handlers hand this character the next bomb.
    private bool listening;
    private int listeningAfter;

    // One death announced per bomb carried, however many countdowns end.
    private bool explosionAnnounced;

    /// <summary>This character carries the bomb.</summary>
    public bool HasBomb { get; set; }

    protected NetworkView? View => _photonView ?? GetComponentInParent<NetworkView>();

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
        _hopBomb ??= GetComponent<HopBomb>();
        ListenForExplosions();
    }

    // Subscribed once for the stomp's life: adding and removing the handler at every pass would rebuild the
    // process-wide event's list each time. The event's clients share a process in tests: each answers only its own.
    private void ListenForExplosions()
    {
        if (explodeSubscribed) return;
        explodeSubscribed = true;
        HopBomb.OnBombExplode += onBombExplode ??= () => { if (listening && listeningAfter < HopBomb.ExplosionsRaised && Runtime == EngineRuntime.Current) OnBombExplode(); };
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        listening = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (explodeSubscribed && onBombExplode is not null) HopBomb.OnBombExplode -= onBombExplode;
        explodeSubscribed = false;
    }

    /// <summary>On the stomper's deciding client: a carrier rebounds and asks for the pass; anyone else does nothing.</summary>
    public override void PerformSpecialStomp(Collider2D enemy)
    {
        if (!HasBomb) return;
        var victim = enemy.GetComponentInParent<BombStomp>();
        if (victim is null || victim == this) return;
        ForceAfterStomp(KnockbackForce, enemy);
        if (!MatchNetwork.IsOnline)
        {
            PassBomb(victim);
            return;
        }
        var victimView = victim.GetComponentInParent<NetworkView>();
        if (victimView is null) return;
        View?.RPC(nameof(PassBombRPC), RpcTarget.MasterClient, victimView.ViewId);
    }

    // The stomper's owner asks; the master checks the bomb is still this character's and still ticking.
    [NetworkRpc(RpcSender.ViewOwner)]
    public void PassBombRPC(int victimViewId)
    {
        if (!MatchNetwork.IsMasterClient(View)) return;
        var victim = NetworkClient.Of(Runtime)?.FindView(victimViewId)?.GetComponent<BombStomp>();
        if (victim is null) return;
        PassBomb(victim);
    }

    /// <summary>The hand-over, decided here (offline, or on the master): counters, bomb, paralysis.</summary>
    protected virtual void PassBomb(BombStomp victim)
    {
        if (!HasBomb || victim.HasBomb || victim == this || IsDead(victim)) return;
        if (_hopBomb is not null && !_hopBomb.IsCountingDown) return;
        // The decision stands at once here: the old countdown must not go off while the hand-over travels.
        _hopBomb?.StopCountdown();
        ActionCounter?.IncreaseStompCounter();
        ActionCounter?.IncreaseBombTaggedCounter();
        victim.ActionCounter?.IncreaseStompedCounter();
        StopBomb();
        victim.StartBomb();
        victim.AddParalyzeStatus();
        if (!MatchNetwork.IsOnline) BombPassedRPC();
        else View?.RPC(nameof(BombPassedRPC), RpcTarget.AllViaServer);
    }

    /// <summary>The pass stood: the stomper's own player counts it for its missions.</summary>
    [NetworkRpc(RpcSender.MasterClient)]
    public void BombPassedRPC()
    {
        if (!MatchNetwork.IsOwner(View) || character is null || character.CharacterType == Character.CharacterTypes.AI) return;
        AdvancePassBombMissions();
    }

    private static void AdvancePassBombMissions() => DataManager.AdvanceMissions(PassBombMission, 1);

    private static bool IsDead(BombStomp stomp)
        => stomp.Character?.ConditionState.CurrentState == CharacterStates.CharacterConditions.Dead;

    /// <summary>The bomb's paralysis on the new carrier, announced by the master; a failed stomp still paralyses its own stomper.</summary>
    public override void AddParalyzeStatus()
    {
        if (!MatchNetwork.IsOnline)
        {
            ApplyParalyze();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(BombAddParalyzeStatus), RpcTarget.AllViaServer);
        else if (IsDecider) base.AddParalyzeStatus();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void BombAddParalyzeStatus() => ApplyParalyze();

    /// <summary>Gives this character the bomb; online only the master's call goes out.</summary>
    public virtual void StartBomb()
    {
        if (!MatchNetwork.IsOnline)
        {
            StartBombRpc();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(StartBombRpc), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void StartBombRpc()
    {
        if (HasBomb) return;
        explosionAnnounced = false;
        ListenForExplosions();
        listening = true;
        listeningAfter = HopBomb.ExplosionsRaised;
        HasBomb = true;
        _hopBomb?.StartBomb();
    }

    /// <summary>Takes the bomb away; every client runs the round check, so online only the master's call goes out.</summary>
    public virtual void StopBomb()
    {
        if (!MatchNetwork.IsOnline)
        {
            StopBombRpc();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(StopBombRpc), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void StopBombRpc()
    {
        listening = false;
        HasBomb = false;
        _hopBomb?.StopBomb();
    }

    /// <summary>A countdown reached zero: the master announces the carrier's death.</summary>
    public virtual void OnBombExplode()
    {
        if (!MatchNetwork.IsOnline)
        {
            OnBombExplodeRPC();
            return;
        }
        var view = View;
        if (explosionAnnounced || !MatchNetwork.IsMasterClient(view)) return;
        explosionAnnounced = true;
        view?.RPC(nameof(OnBombExplodeRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnBombExplodeRPC()
    {
        if (HasBomb)
        {
            HasBomb = false;
            listening = false;
            // A client whose own countdown lags still shows the blast as the carrier goes.
            if (_hopBomb is { IsCountingDown: true })
            {
                _hopBomb.StopCountdown();
                _hopBomb._hopBombUI?.UpdateEffectAfterExplode();
            }
            character?.ConditionState.ChangeState(CharacterStates.CharacterConditions.Dead);
            var body = character?.GameObject ?? GameObject;
            body.SetActive(false);
            if (Log.Enabled) Log.Info(body.Name + " is Dead");
        }
        OnCompleteCheckExplode?.Invoke();
    }
}
