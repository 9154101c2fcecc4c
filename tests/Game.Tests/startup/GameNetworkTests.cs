/*
 * Checks how the network client is tied to the static hooks that the connection watcher and the
 * loading screen read. One test starts the client, tries a connection that cannot succeed, raises
 * client callbacks by hand and stops it again. The hooks are static, so they are reset before and
 * after.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Cloud;
using Nettlerun.Net;

namespace Nettlerun.Game.Tests.Startup;

public sealed class GameNetworkTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Clears the hooks left by earlier tests before this host's runtime becomes the current one.
    /// </summary>
    public GameNetworkTests()
    {
        CloudTestBase.ResetStatics();
        host.Runtime.MakeCurrent();
    }

    /// <summary>
    /// Goes through the client's whole life in order: hooked by Start, failing to connect,
    /// connecting, and unhooked by Stop.
    /// </summary>
    [Fact]
    public void The_client_is_hooked_to_the_watchers_and_a_link_that_cannot_be_made_is_reported_not_waited_for()
    {
        var client = GameNetwork.Start(host.Runtime, new NetworkSettings());
        Assert.Same(client, NetworkClient.Of(host.Runtime));
        Assert.Equal("PeerCreated", LoadingScreenManager.NetworkClientState!());
        int lost = 0;
        InternetConnection.Network!.DisconnectedFromServer += () => lost++;

        // No address and no embedded server: nothing can answer.
        InternetConnection.Network.ConnectUsingSettings();
        // Read straight after the call with no host step, so the failure must be reported before
        // ConnectUsingSettings returns.
        Assert.Equal(1, lost);

        // Only a new connection is one: the client is back on the master after every room leave as well.
        int connected = 0;
        InternetConnection.Network.ConnectedToServer += () => connected++;
        // Calls the callbacks directly, so a connection can be played without a server.
        // OnConnectedToMaster must not count as a new connection; OnConnected must.
        var callbacks = (INetworkCallbacks)InternetConnection.Network;
        callbacks.OnConnectedToMaster();
        Assert.Equal(0, connected);
        callbacks.OnConnected();
        Assert.Equal(1, connected);

        // Stop has to clear all three places, or the watchers would go on asking a client that has
        // ended.
        GameNetwork.Stop();
        Assert.Null(GameNetwork.Client);
        Assert.Null(InternetConnection.Network);
        Assert.Null(LoadingScreenManager.NetworkClientState);
    }

    public void Dispose() => CloudTestBase.ResetStatics();
}
