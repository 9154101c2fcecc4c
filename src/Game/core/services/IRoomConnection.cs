namespace Nettlerun.Game.Core;

/// <summary>What the connectivity watcher needs from the realtime room client.</summary>
public interface IRoomConnection
{
    bool IsConnectedAndReady { get; }

    bool IsConnected { get; }

    /// <summary>Asks the client to connect with the app's settings; the outcome arrives as one of the events.</summary>
    void ConnectUsingSettings();

    event Action? ConnectedToServer;

    event Action? DisconnectedFromServer;
}
