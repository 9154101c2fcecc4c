using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Bench.Net;

/// <summary>Notes the last call that came back, for round-trip timing.</summary>
public sealed class EchoProbe : Behaviour
{
    public int LastSequence { get; private set; }

    [NetworkRpc(RpcSender.AnyMember)]
    private void EchoRPC(int sequence) => LastSequence = sequence;
}
