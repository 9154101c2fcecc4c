/*
 * Runs the bot lobby against a room server started as a child process, so real sockets, real time
 * and separate clocks take the place of the fake ones. The test starts the server, reads its port
 * from the output, connects two clients and steps them by hand until both agree on two bots.
 * Waiting is bounded by a stopwatch, and the server is killed whatever the outcome.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Online.LobbyFixture;

namespace Nettlerun.Game.Tests.Online;

/// <summary>The lobby against the room server as its own process, over UDP on loopback, in real time.</summary>
public sealed class StandaloneServerLobbyTests
{
    [Fact]
    public void TwoClientsOverUdpGetTwoBotsWithTheSameNamesAndPicks()
    {
        using var setup = new LobbyFixture();
        string dll = Path.Combine(AppContext.BaseDirectory, "Nettlerun.RoomServer.dll");
        // Port 0 lets the system choose a free port, so parallel runs do not collide; the chosen
        // one has to be read back from the server's output.
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" --port 0 --bind 127.0.0.1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var server = Process.Start(start)!;
        try
        {
            // Blocks until the server prints its first line. If the server ends without one, the
            // line is empty and the match below fails with a clear message.
            var line = server.StandardOutput.ReadLine() ?? string.Empty;
            var match = Regex.Match(line, @":(\d+)\.");
            Assert.True(match.Success, "unexpected server output: " + line);
            int port = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var settings = new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port };
            var master = new OnlineFixture.Peer("Master", settings);
            var other = new OnlineFixture.Peer("Other", settings);
            var peers = new[] { master, other };

            // Generous: a loaded machine may be slow, and the countdown runs on the server's real clock.
            bool Pump(Func<bool> condition, int seconds = 30)
            {
                // Steps both clients before each look at the condition and sleeps 5 ms between
                // rounds, leaving the server process time to answer. A timeout returns false, and
                // the caller decides whether that is a failure.
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed.TotalSeconds < seconds)
                {
                    foreach (var p in peers) p.Host.Step();
                    if (condition()) return true;
                    Thread.Sleep(5);
                }
                return false;
            }

            master.Client.ConnectUsingSettings();
            other.Client.ConnectUsingSettings();
            Assert.True(Pump(() => master.Client.IsConnectedAndReady && other.Client.IsConnectedAndReady));
            // The room is created directly on the client, so its type and visibility have to be
            // given here.
            master.Client.CreateRoom("UDPLOB", new RoomOptions
            {
                MaxPlayers = 4,
                CustomRoomProperties = new PropertyTable
                {
                    [Nettlerun.Game.Online.NettlerunManager.ROOM_TYPE] = Nettlerun.Game.Online.NettlerunManager.QUICKMATCH_ROOM,
                    [Nettlerun.Game.Online.NettlerunManager.ROOM_VISIBILITY] = Nettlerun.Game.Online.NettlerunManager.PUBLIC_ROOM,
                },
            });
            Assert.True(Pump(() => master.Client.InRoom));
            OpenLobby(master);
            other.Client.JoinRoom("UDPLOB");
            Assert.True(Pump(() => other.Client.InRoom));
            OpenLobby(other);

            // Two of the four places are free, and each client must show a box for each bot that
            // fills them.
            Assert.True(Pump(() => Boxes(master).Count == 2 && Boxes(other).Count == 2));
            bool Settled()
            {
                var bots = Bots(master);
                // Empty picks are ruled out first, since two clients that both show no pick yet
                // would otherwise count as agreeing. The sequences must match in order as well.
                return bots.Count == 2 && bots.All(b => b.Pick.Length > 0) && Bots(other).SequenceEqual(bots);
            }
            Assert.True(Pump(Settled, 60));
            var names = Bots(master).Select(b => b.Name).ToList();
            Assert.Equal(2, names.Distinct().Count());
            master.Client.Disconnect();
            other.Client.Disconnect();
            // The condition never holds, so this steps the clients for a full second and lets the
            // disconnects go out before the server is killed.
            Pump(() => false, 1);
        }
        finally
        {
            // Disposing a Process does not end it, so it is killed here even when an assertion
            // failed; the wait for its exit is limited to five seconds.
            server.Kill();
            server.WaitForExit(5000);
        }
    }
}
