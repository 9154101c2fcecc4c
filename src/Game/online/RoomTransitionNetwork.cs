using Nettlerun.Engine;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>The curtains' network side over the room client: their calls reach every client of the room through the server.</summary>
public sealed class RoomTransitionNetwork : ITransitionNetwork
{
    private readonly NetworkClient? fixedClient;

    public RoomTransitionNetwork(NetworkClient client) => fixedClient = client;

    private RoomTransitionNetwork() => fixedClient = null;

    /// <summary>A network that follows the client of whichever engine runs the call: several games in one process (tests) share it.</summary>
    public static RoomTransitionNetwork OfCurrentRuntime() => new();

    private NetworkClient? client => fixedClient ?? NetworkClient.Of(EngineRuntime.Current);

    public bool IsOnline => client is { InRoom: true };

    public bool IsMasterClient => client is { IsMasterClient: true };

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

    public void LoadLevel(string sceneName) => client?.LoadLevel(sceneName);
}
