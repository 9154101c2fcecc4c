using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Net.Tests.Support;

/// <summary>A component with one handler per sender rule, recording what ran.</summary>
public sealed class RpcProbe : Behaviour
{
    public List<string> Calls { get; } = new();

    [NetworkRpc(RpcSender.AnyMember)]
    private void NoteRPC(string text, NetworkMessageInfo info) => Calls.Add($"{info.Sender?.ActorNumber}:{text}");

    [NetworkRpc(RpcSender.MasterClient)]
    private void MasterOnlyRPC(int value, NetworkMessageInfo info) => Calls.Add($"master:{info.Sender?.ActorNumber}:{value}");

    [NetworkRpc(RpcSender.ViewOwner)]
    private void OwnerOnlyRPC(int value, NetworkMessageInfo info) => Calls.Add($"owner:{info.Sender?.ActorNumber}:{value}");

    [NetworkRpc(RpcSender.AnyMember)]
    private void RepositionRPC(float x, float y, float z) => Calls.Add($"pos:{x},{y},{z}");

    // Not marked: must never run from the network.
    private void SecretRPC(int value) => Calls.Add($"secret:{value}");
}
