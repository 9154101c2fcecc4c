/*
 * Checks how custom properties and room settings spread from one client to the rest. A write goes
 * to the server and shows in a client's tables only when it comes back, so the tests write, pump
 * some rounds, then compare what each client holds. They cover a shared order of changes, the
 * types of value that can travel, conditional writes, and who may write what. Refusals show up in
 * three ways: a false return value, a recorded failure line, or a value that stays unchanged.
 */
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Rooms;

public class PropertyTests
{
    [Fact]
    public void Four_clients_see_calls_and_property_changes_in_one_server_order()
    {
        var net = new NetFixture();
        var peers = net.Room(4);
        var probes = peers.Select(p => p.MakeSceneView().Probe).ToList();
        var views = peers.Select(p => p.Client.Views.Find(1)!).ToList();
        // The join callbacks differ by client, for example only P1 has CreatedRoom. Without
        // clearing them the full logs could not be equal.
        foreach (var p in peers) p.Events.Clear();

        // Every client writes and calls in the same frame; the server alone decides the order.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < peers.Count; i++)
            {
                var p = peers[i];
                p.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Turn"] = $"{p.Name}-{round}" });
                views[i].RPC("NoteRPC", RpcTarget.AllViaServer, $"{p.Name}-{round}");
                p.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Score"] = round });
            }
            net.Pump();
        }
        // Gives the last round's writes and calls time to reach every client before the logs are
        // compared.
        net.Pump(5);

        // Puts a client's callback lines and its probe's calls into one string, so a single
        // comparison covers the order within both logs.
        string Sequence(int i) => string.Join("|", peers[i].Events.Lines) + " / " + string.Join("|", probes[i].Calls);
        for (int i = 1; i < peers.Count; i++) Assert.Equal(Sequence(0), Sequence(i));
        // Four clients times three rounds gives 12 calls, and likewise 12 room changes, so none
        // was lost or merged.
        Assert.Equal(12, probes[0].Calls.Count);
        Assert.Equal(12, peers[0].Events.Lines.Count(l => l.StartsWith("RoomProps")));
        // The writer's own change arrives back through the server like everyone else's.
        Assert.Contains("PlayerProps:1:Score=2", peers[0].Events.Lines);
        // Which write came last is up to the server, so this asks only that all clients agree on
        // the value.
        var final = peers[0].Client.CurrentRoom!.CustomProperties["Turn"];
        Assert.All(peers, p => Assert.Equal(final, p.Client.CurrentRoom!.CustomProperties["Turn"]));
    }

    [Fact]
    public void A_change_shows_locally_only_when_the_server_returns_it()
    {
        var net = new NetFixture();
        var me = net.Room(1)[0];
        me.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["GameplayLoadingStartTime"] = 1234 });
        // No round has run since the write, so the server has not had a turn and the key must
        // still be missing.
        Assert.False(me.Client.CurrentRoom.CustomProperties.ContainsKey("GameplayLoadingStartTime"));
        net.Pump(2);
        Assert.Equal(1234, me.Client.CurrentRoom.CustomProperties["GameplayLoadingStartTime"]);
    }

    [Fact]
    public void Values_of_every_wire_type_and_nested_tables_arrive_intact_and_null_removes_a_key()
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        var nested = new PropertyTable { ["inner"] = new PropertyTable { ["deep"] = new[] { 1, 2, 3 } }, ["f"] = 1.5f };
        peers[0].Client.CurrentRoom!.SetCustomProperties(new PropertyTable
        {
            ["b"] = true,
            ["i"] = -7,
            ["f"] = 0.25f,
            ["s"] = "Pirate Ship With Intro",
            ["names"] = new[] { "a", "b" },
            ["t"] = nested,
        });
        net.Pump(2);
        var seen = peers[1].Client.CurrentRoom!.CustomProperties;
        Assert.Equal(true, seen["b"]);
        Assert.Equal(-7, seen["i"]);
        Assert.Equal(0.25f, seen["f"]);
        Assert.Equal(new[] { "a", "b" }, seen["names"]);
        // Tables and the arrays inside them are compared by content through ValueEquals, since the
        // received table was built on another client.
        Assert.True(PropertyTable.ValueEquals(nested, seen["t"]));

        // The second client removes a key that the first one wrote, so a room property does not
        // belong to its writer.
        peers[1].Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["s"] = null });
        net.Pump(2);
        Assert.All(peers, p => Assert.False(p.Client.CurrentRoom!.CustomProperties.ContainsKey("s")));
    }

    [Fact]
    public void Check_and_set_applies_only_when_the_expected_values_still_hold()
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        peers[0].Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Holder"] = 0 });
        net.Pump(2);

        // Both race to claim; only the first the server sees wins.
        var expected = new PropertyTable { ["Holder"] = 0 };
        // Actor 2 calls first and its check meets Holder = 0, so Holder becomes 2. Actor 1's check
        // then finds 2 instead of 0, so its write is dropped and only it is asserted to get the
        // failure line.
        peers[1].Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Holder"] = 2 }, expected);
        peers[0].Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Holder"] = 1 }, expected);
        net.Pump(3);

        Assert.All(peers, p => Assert.Equal(2, p.Client.CurrentRoom!.CustomProperties["Holder"]));
        Assert.Contains($"Failed:SetRoomProperties:{ErrorCode.PropertiesCheckFailed}", peers[0].Events.Lines);
    }

    [Fact]
    public void A_client_cannot_write_another_players_properties()
    {
        var net = new NetFixture();
        var peers = net.Room(2);
        // This is the second client's own copy of player 1, so the write below is aimed at
        // somebody else's properties.
        var other = peers[1].Client.CurrentRoom!.GetPlayer(1)!;
        Assert.False(other.SetCustomProperties(new PropertyTable { ["PlayerKickStatus"] = true }));
        // The false return shows the refusal at once; pumping then shows that nothing reached the
        // other client either.
        net.Pump(3);
        Assert.All(peers, p => Assert.False(p.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties.ContainsKey("PlayerKickStatus")));
    }

    [Fact]
    public void Only_the_master_changes_room_settings_and_the_lobby_sees_them()
    {
        var net = new NetFixture();
        var peers = net.Room(2, new RoomOptions { MaxPlayers = 4, CustomRoomProperties = new PropertyTable { ["RoomType"] = "QuickmatchRoom" }, CustomRoomPropertiesForLobby = new[] { "RoomType" } });
        var watcher = net.Connect("Watcher");
        watcher.Client.JoinLobby();
        // The prefix relies on how RoomInfo prints itself: name, then members and seats, here 2 of
        // 4.
        net.Require(() => watcher.Events.Lines.Any(l => l.StartsWith("RoomList:ROOM 2/4")), "room listed");
        Assert.Equal("QuickmatchRoom", watcher.Events.LastRoomList.Single().CustomProperties["RoomType"]);

        // The second member is not the master, so after three rounds the room must still be open
        // for both.
        peers[1].Client.CurrentRoom!.IsOpen = false;
        net.Pump(3);
        Assert.All(peers, p => Assert.True(p.Client.CurrentRoom!.IsOpen));

        peers[0].Client.CurrentRoom!.IsOpen = false;
        peers[0].Client.CurrentRoom!.IsVisible = false;
        // Twelve rounds move the fake clock by 12 x 16 = 192 ms, which leaves time for the lobby
        // update to reach the watcher.
        net.Pump(12);
        Assert.All(peers, p => Assert.False(p.Client.CurrentRoom!.IsOpen || p.Client.CurrentRoom.IsVisible));
        // The watcher learns of the hidden room through an entry marked as removed, not through an
        // empty list; Single fails on any other count.
        var last = watcher.Events.LastRoomList.Single();
        Assert.True(last.RemovedFromList);
    }
}
