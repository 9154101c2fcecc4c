/*
 * Gives tests an object to spawn over the network and then inspect. Register must run on a client
 * before that client can build the template from Path; afterwards the streamed Counter and the
 * recorded spawn data show what arrived.
 */
using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Net.Tests.Support;

/// <summary>A networked template: a view, a streamed transform, a streamed counter and an RPC probe.</summary>
public sealed class Pawn : Behaviour, IStreamObserver, INetworkInstantiateHandler
{
    public const string Path = "Player Prefabs/Pawn";

    public int Counter { get; set; }

    public object?[]? Data { get; private set; }

    public int InstantiatedBy { get; private set; }

    public static void Register(NetworkClient client) => client.Prefabs.Register(Path, () =>
    {
        var obj = new GameObject("Pawn");
        obj.AddComponent<NetworkView>();
        obj.AddComponent<NetworkTransform>().Smoothing = 0;
        obj.AddComponent<Pawn>();
        obj.AddComponent<RpcProbe>();
        return obj;
    });

    public void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        // Writer and reader must handle the same values in the same order, here just one.
        if (stream.IsWriting) stream.SendNext(Counter);
        else Counter = stream.ReceiveNext(0);
    }

    public void OnNetworkInstantiate(NetworkMessageInfo info)
    {
        Data = GetComponent<NetworkView>()!.InstantiationData;
        // Falls back to -1 when the message has no sender.
        InstantiatedBy = info.Sender?.ActorNumber ?? -1;
    }
}
