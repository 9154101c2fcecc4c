using Nettlerun.Engine;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Online;

/// <summary>Receives a curtain's calls from the room; only the room master may send them.</summary>
public sealed class TransitionRpcRelay : Behaviour
{
    [NetworkRpc(RpcSender.MasterClient)]
    public void PlayOpeningTransition() => Relay(nameof(PlayOpeningTransition));

    [NetworkRpc(RpcSender.MasterClient)]
    public void PlayClosingTransition() => Relay(nameof(PlayClosingTransition));

    [NetworkRpc(RpcSender.MasterClient)]
    public void TriggerOnOpeningCompleteRPC() => Relay(nameof(TriggerOnOpeningCompleteRPC));

    // The dispatcher has already dropped a call from anyone but the master.
    private void Relay(string methodName) => GetComponent<Transition>()?.ReceiveRpc(methodName, fromMasterClient: true);
}
