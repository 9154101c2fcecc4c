namespace Nettlerun.Game.Startup;

/// <summary>What the networked curtain and the lobby transition need of the room client.</summary>
public interface ITransitionNetwork
{
    /// <summary>In a room of the realtime service (not offline).</summary>
    bool IsOnline { get; }

    bool IsMasterClient { get; }

    /// <summary>
    /// Sends a no-argument call to every client through the server; each runs it on its copy of the transition
    /// through <see cref="Transition.ReceiveRpc"/>, told whether the server-stamped sender is the room master.
    /// </summary>
    void SendToAll(Transition transition, string methodName);

    /// <summary>Loads a scene for the whole room.</summary>
    void LoadLevel(string sceneName);
}
