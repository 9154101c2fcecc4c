/*
 * Streams forty pawns and one oversized object through a link capped at 300 bytes, then checks the
 * packet sizes and what a second client received. The sender is built by hand so that its
 * transport can be wrapped in a LimitedLink, which records the sizes of its unreliable sends.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Views;

/// <summary>Streamed state goes out in batches that each fit one packet, with room for the server's stamp.</summary>
public class StreamBatchTests
{
    /// <summary>
    /// Writes 400 bytes of state, more than the 300-byte limit, so no batch can hold it.
    /// </summary>
    private sealed class Blob : Behaviour, IStreamObserver
    {
        public void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
        {
            if (stream.IsWriting) stream.SendNext(new byte[400]);
            else stream.ReceiveNext();
        }
    }

    [Fact]
    public void Many_views_are_split_into_packets_that_fit_and_all_arrive()
    {
        const int limit = 300;
        var net = new NetFixture();
        var settings = net.Settings();
        var open = settings.TransportFactory!;
        LimitedLink? link = null;
        // Wraps the fixture's own link and keeps a reference to it. The link exists only after the
        // client connects, so it is null until then.
        settings.TransportFactory = () => link = new LimitedLink(open(), limit);
        var sender = new TestPeer("S", settings);
        // This peer doesn't come from net.Connect, so it is added to the fixture's list here.
        net.Peers.Add(sender);
        sender.Client.ConnectUsingSettings();
        net.Require(() => sender.Client.State == ClientState.ConnectedToMaster, "sender connects");
        sender.Client.CreateRoom("ROOM", new RoomOptions { MaxPlayers = 4 });
        net.Require(() => sender.Client.InRoom, "sender in room");
        var watcher = net.Connect("W");
        watcher.Client.JoinRoom("ROOM");
        net.Require(() => watcher.Client.InRoom, "watcher joins");

        foreach (var p in new[] { sender, watcher })
        {
            Pawn.Register(p.Client);
            p.Client.Prefabs.Register("Blob", () =>
            {
                var o = new GameObject("Blob");
                o.AddComponent<NetworkView>();
                o.AddComponent<Blob>();
                return o;
            });
        }
        var pawns = Enumerable.Range(0, 40).Select(i => sender.Client.Instantiate(Pawn.Path, Vector3.Zero)!.GetComponent<Pawn>()!).ToList();
        sender.Client.Instantiate("Blob", Vector3.Zero);   // more than a packet on its own: skipped, not thrown
        // Distinct counters from 100 to 139 let the final comparison catch a view that is missing,
        // repeated or mixed up with another.
        for (int i = 0; i < pawns.Count; i++) pawns[i].Counter = 100 + i;
        net.Pump(12);

        watcher.Runtime.MakeCurrent();
        var seen = Objects.FindObjectsOfType<Pawn>().Select(p => p.Counter).OrderBy(c => c);
        // Sorted first, because the search order needn't match the creation order.
        Assert.Equal(Enumerable.Range(100, 40), seen);
        Assert.True(link!.UnreliableSizes.Count >= 2);
        // The server adds its stamp when it passes a batch on, so the sender has to leave that
        // many bytes free below the 300.
        Assert.All(link.UnreliableSizes, size => Assert.InRange(size, 1, limit - WireProtocol.StreamStampBytes));
        Assert.True(sender.Client.InRoom);
    }
}
