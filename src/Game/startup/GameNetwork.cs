using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Net;

namespace Nettlerun.Game.Startup;

/// <summary>
/// The run's one realtime room client. The app starts it with its settings (its own embedded server, or a
/// configured one over UDP); the connectivity watcher and the loading scene read it, and the menus connect through it.
/// </summary>
public static class GameNetwork
{
    private static readonly string[] StateNames = Enum.GetNames<ClientState>();
    private static RoomConnection? connection;

    public static NetworkClient? Client { get; private set; }

    /// <summary>Creates the client, pumps it on the runtime's loop and hooks the game's watchers to it; an earlier client is stopped first.</summary>
    public static NetworkClient Start(EngineRuntime runtime, NetworkSettings settings)
    {
        Stop();
        var client = new NetworkClient(settings);
        client.Attach(runtime);
        connection = new RoomConnection(client);
        client.AddCallbackTarget(connection);
        Client = client;
        InternetConnection.Network = connection;
        LoadingScreenManager.NetworkClientState = StateName;
        return client;
    }

    /// <summary>Leaves the server and unhooks the watchers (the app's end, or between tests).</summary>
    public static void Stop()
    {
        var client = Client;
        if (client is null) return;
        client.RemoveCallbackTarget(connection!);
        client.Disconnect();
        client.SendAllOutgoingCommands();
        if (ReferenceEquals(InternetConnection.Network, connection)) InternetConnection.Network = null;
        LoadingScreenManager.NetworkClientState = null;
        Client = null;
        connection = null;
    }

    // Names cached once: the loading scene asks every frame.
    private static string? StateName() => Client is { } client ? StateNames[(int)client.State] : null;

    /// <summary>The client as the connectivity watcher sees it.</summary>
    private sealed class RoomConnection : IRoomConnection, INetworkCallbacks
    {
        private readonly NetworkClient client;

        public RoomConnection(NetworkClient client) => this.client = client;

        public bool IsConnectedAndReady => client.IsConnectedAndReady;

        public bool IsConnected => client.IsConnected;

        public event Action? ConnectedToServer;

        public event Action? DisconnectedFromServer;

        public void ConnectUsingSettings()
        {
            if (client.ConnectUsingSettings() || client.State is not (ClientState.PeerCreated or ClientState.Disconnected)) return;
            // No link could be made at all: say so, rather than leave the watcher waiting for an answer.
            Handlers.Raise(DisconnectedFromServer);
        }

        // Only a new connection counts: the client is also back on the master after every room leave.
        public void OnConnected() => Handlers.Raise(ConnectedToServer);

        public void OnConnectedToMaster() => Log.Info("OnConnectedToMaster: not handled here");

        public void OnDisconnected(DisconnectCause cause) => Handlers.Raise(DisconnectedFromServer);
    }
}
