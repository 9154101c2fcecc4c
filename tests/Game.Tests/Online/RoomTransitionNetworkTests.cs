/*
 * Checks that curtain transitions travel through the room: a call from the master plays on each
 * client, and a call from another member is dropped. Transition keeps its network and its
 * subscribers in statics, so the constructor clears old handlers before adding its counter, and
 * Dispose clears them again and removes the network.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Online.LobbyFixture;

namespace Nettlerun.Game.Tests.Online;

public sealed class RoomTransitionNetworkTests : IDisposable
{
    private readonly LobbyFixture lobby = new();
    /// <summary>
    /// Counts finished closings over all clients together, because the event is static and shared
    /// by their runtimes.
    /// </summary>
    private int closed;

    public RoomTransitionNetworkTests()
    {
        Transition.ClearSubscribers();
        Transition.OnClosingTransitionComplete += () => closed++;
    }

    public void Dispose()
    {
        Transition.ClearSubscribers();
        Transition.Network = null;
        lobby.Dispose();
    }

    private static CurtainTransition Curtain(OnlineFixture.Peer peer)
    {
        peer.Runtime.MakeCurrent();
        return CurtainTransitionFactory.Create(UIFactory.Canvas(), Color.Red);
    }

    [Fact]
    public void TheMastersCurtainCallReachesEveryClientAndAnotherMembersIsDropped()
    {
        var master = lobby.Net.Connect("Master");
        master.Client.CreateRoom("CURTNS", new RoomOptions { MaxPlayers = 4 });
        lobby.Net.Require(() => master.Client.InRoom, "master joins");
        var other = lobby.Net.Connect("Other");
        other.Client.JoinRoom("CURTNS");
        lobby.Net.Require(() => other.Client.InRoom, "other joins");
        var masterCurtain = Curtain(master);
        var otherCurtain = Curtain(other);
        Transition.Network = new RoomTransitionNetwork(master.Client);

        // Sent straight through the view, past the PlayClosingTransitionRPC wrapper, so the call
        // does go out and must be dropped on arrival. A second of rounds passes before the count
        // is trusted to be zero.
        otherCurtain.GetComponent<NetworkView>()!.RPC(nameof(CurtainTransition.PlayClosingTransition), RpcTarget.AllViaServer);
        lobby.Net.PumpSeconds(1f);
        Assert.Equal(0, closed);

        masterCurtain.PlayClosingTransitionRPC();
        Assert.True(masterCurtain.isRPC);
        lobby.Net.PumpSeconds(1f);
        // One closing for each of the two clients.
        Assert.Equal(2, closed);
        Assert.True(otherCurtain.transitionImg!.Enabled);
    }

    [Fact]
    public void TheLobbysClosingCurtainTakesTheWholeRoomIntoTheArena()
    {
        var master = lobby.Join("Master");
        var other = lobby.Join("Other");
        const string arena = NettlerunManager.HAUNTED_HOUSE_ARENA;
        // Each client loads the arena from its own catalogue, so the name is registered in both;
        // the empty builder is enough to see the scene change.
        foreach (var p in lobby.Members) p.Runtime.Scenes.Catalogue.Register(arena, _ => { });
        Transition.Network = new RoomTransitionNetwork(master.Client);

        Screen(master).PlayCurtainCloseTransition(arena);
        lobby.Net.PumpSeconds(1.5f);
        Assert.All(lobby.Members, p => Assert.Equal(arena, p.Runtime.Scenes.ActiveScene.Name));
    }
}
