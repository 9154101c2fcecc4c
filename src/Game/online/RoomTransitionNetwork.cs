using Nettlerun.Engine;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>The curtains' network side over the room client: their calls reach every client of the room through the server.</summary>
public sealed class RoomTransitionNetwork : ITransitionNetwork
{
    private readonly NetworkClient client;

    public RoomTransitionNetwork(NetworkClient client) => this.client = client;

    public bool IsOnline => client.InRoom;

    public bool IsMasterClient => client.IsMasterClient;

    /// <summary>Gives a curtain the network view and relay its calls travel on; every client builds it the same way.</summary>
    public static void MakeNetworked(Transition transition)
    {
        var obj = transition.GameObject;
        if (obj.GetComponent<NetworkView>() is null) obj.AddComponent<NetworkView>();
        if (obj.GetComponent<TransitionRpcRelay>() is null) obj.AddComponent<TransitionRpcRelay>();
    }

    public void SendToAll(Transition transition, string methodName)
    {
        if (transition.GetComponent<NetworkView>() is not { } view || transition.GetComponent<TransitionRpcRelay>() is null)
        {
            Log.Warning("Curtain call " + methodName + " not sent: the curtain has no network view.");
            return;
        }
        view.RPC(methodName, RpcTarget.AllViaServer);
    }

    public void LoadLevel(string sceneName) => client.LoadLevel(sceneName);
}
