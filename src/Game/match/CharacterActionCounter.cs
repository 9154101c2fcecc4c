using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// The character's counters, equal on every client: online each increase is a call to all through the server,
/// which every client (the sender too, once it comes back) applies to its copy; offline it applies at once.
/// The caller decides on which one client it runs, so a count grows once.
/// </summary>
public class CharacterActionCounter : Behaviour
{
    protected ActionCounter _actionCounter = null!;

    private NetworkView? view;

    /// <summary>Raised on every client after a survive-point, grail-point or tower-health change of any character.</summary>
    public static event Action? OnPointCounterChange;

    protected override void Awake() => _actionCounter = new ActionCounter();

    public virtual ActionCounter GetActionCounter() => _actionCounter;

    protected NetworkView? View => view.IsAlive() ? view : view = GetComponentInParent<NetworkView>();

    // Offline the caller counts at once (a method group passed here would be a new delegate on every count).
    private bool SendOnline(string rpc)
    {
        if (!MatchNetwork.IsOnline) return false;
        var v = View;
        if (v is null)
        {
            Log.Warning(rpc + " not sent: " + Name + " has no network view.");
            return true;
        }
        v.RPC(rpc, RpcTarget.AllViaServer);
        return true;
    }

    public virtual void IncreaseStompCounter()
    {
        if (!SendOnline(nameof(IncreaseStompCounterRPC))) IncreaseStompCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseStompCounterRPC()
    {
        _actionCounter.IncreaseStompCounter();
    }

    public virtual void IncreaseFallCounter()
    {
        if (!SendOnline(nameof(IncreaseFallCounterRPC))) IncreaseFallCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseFallCounterRPC()
    {
        _actionCounter.IncreaseFallCounter();
    }

    public virtual void IncreaseStompedCounter()
    {
        if (!SendOnline(nameof(IncreaseStompedCounterRPC))) IncreaseStompedCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseStompedCounterRPC()
    {
        _actionCounter.IncreaseStompedCounter();
    }

    public virtual void IncreaseDestroyBoxCounter()
    {
        if (!SendOnline(nameof(IncreaseDestroyBoxCounterRPC))) IncreaseDestroyBoxCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseDestroyBoxCounterRPC()
    {
        _actionCounter.IncreaseDestroyBoxCounter();
    }

    public virtual void IncreaseBombTaggedCounter()
    {
        if (!SendOnline(nameof(IncreaseBombTaggedCounterRPC))) IncreaseBombTaggedCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseBombTaggedCounterRPC()
    {
        _actionCounter.IncreaseBombTaggedCounter();
    }

    public virtual void IncreaseMissileTaggedCounter()
    {
        if (!SendOnline(nameof(IncreaseMissileTaggedCounterRPC))) IncreaseMissileTaggedCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseMissileTaggedCounterRPC()
    {
        _actionCounter.IncreaseMissileTaggedCounter();
    }

    public virtual void IncreaseDestroyChestCounter()
    {
        if (!SendOnline(nameof(IncreaseDestroyChestCounterRPC))) IncreaseDestroyChestCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseDestroyChestCounterRPC()
    {
        _actionCounter.IncreaseDestroyChestCounter();
    }

    public virtual void IncreaseStealGrailCounter()
    {
        if (!SendOnline(nameof(IncreaseStealGrailCounterRPC))) IncreaseStealGrailCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseStealGrailCounterRPC()
    {
        _actionCounter.IncreaseStealGrailCounter();
    }

    public virtual void IncreaseSurvivePointCounter()
    {
        if (!SendOnline(nameof(IncreaseSurvivePointCounterRPC))) IncreaseSurvivePointCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseSurvivePointCounterRPC()
    {
        _actionCounter.IncreaseSurvivePointCounter();
        OnPointCounterChange?.Invoke();
    }

    public virtual void IncreaseGrailPointCounter()
    {
        if (!SendOnline(nameof(IncreaseGrailPointCounterRPC))) IncreaseGrailPointCounterRPC();
    }

    // Any member: the client that decided the action counts it, for whichever character it concerns.
    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void IncreaseGrailPointCounterRPC()
    {
        _actionCounter.IncreaseGrailPointCounter();
        OnPointCounterChange?.Invoke();
    }

    public virtual void SetNamePointCounter(int nameLength)
    {
        if (!MatchNetwork.IsOnline)
        {
            SetNamePointCounterRPC(nameLength);
            return;
        }
        View?.RPC(nameof(SetNamePointCounterRPC), RpcTarget.AllViaServer, nameLength);
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public virtual void SetNamePointCounterRPC(int nameLength) => _actionCounter.SetNamePointCounter(nameLength);

    /// <summary>Local on every client: each runs it when the survival mode starts.</summary>
    public void SetTowerHealthCounter(int maxHealth) => _actionCounter.SetTowerHealthCounter(maxHealth);

    /// <summary>Local on every client: each runs it from the survival mode's own hit call.</summary>
    public virtual void DecreaseTowerHealthCounter()
    {
        _actionCounter.DecreaseTowerHealthCounter();
        OnPointCounterChange?.Invoke();
    }

    public int GetSurvivePointCounter() => _actionCounter.GetSurvivePointCounter();

    public int GetGrailPointCounter() => _actionCounter.GetGrailPointCounter();

    public int GetTowerHealthCounter() => _actionCounter.GetTowerHealth();
}
