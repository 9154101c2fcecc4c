using System.Diagnostics;
using System.Text.RegularExpressions;
using Nettlerun.Engine;
using Nettlerun.Net.Tests.Support;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Transport;

/// <summary>The server as its own process over UDP, and embedded on its own thread with in-process links.</summary>
public class StandaloneServerTests
{
    [Fact]
    public void An_embedded_server_serves_in_process_clients_from_its_own_thread()
    {
        Log.Enabled = false;
        using var host = new Nettlerun.RoomServer.RoomServerHost();
        host.Start();
        var settings = new NetworkSettings { TransportFactory = host.CreateInProcessClient };
        var a = new TestPeer("A", settings);
        var b = new TestPeer("B", settings);
        bool Pump(Func<bool> condition)
        {
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 5000)
            {
                a.Host.Step();
                b.Host.Step();
                if (condition()) return true;
                Thread.Sleep(1);
            }
            return false;
        }
        a.Client.ConnectUsingSettings();
        b.Client.ConnectUsingSettings();
        Assert.True(Pump(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady));
        a.Client.JoinRandomRoom();
        Assert.True(Pump(() => a.Events.Lines.Any(l => l.StartsWith("JoinRandomFailed"))));
        a.Client.CreateRoom(null, new RoomOptions { MaxPlayers = 4 });
        Assert.True(Pump(() => a.Client.InRoom));
        b.Client.JoinRandomRoom();
        Assert.True(Pump(() => b.Client.InRoom && a.Events.Has("PlayerEntered:2")));
        Assert.Equal(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void The_server_executable_serves_clients_from_another_process()
    {
        Log.Enabled = false;
        string dll = Path.Combine(AppContext.BaseDirectory, "Nettlerun.RoomServer.dll");
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" --port 0 --bind 127.0.0.1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var server = Process.Start(start)!;
        try
        {
            var line = server.StandardOutput.ReadLine() ?? "";
            var match = Regex.Match(line, @":(\d+)\.");
            Assert.True(match.Success, $"unexpected server output: {line}");
            int port = int.Parse(match.Groups[1].Value);

            var a = new TestPeer("A", new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port });
            var b = new TestPeer("B", new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port });
            bool Pump(Func<bool> condition)
            {
                var watch = Stopwatch.StartNew();
                while (watch.ElapsedMilliseconds < 5000)
                {
                    a.Host.Step();
                    b.Host.Step();
                    if (condition()) return true;
                    Thread.Sleep(1);
                }
                return false;
            }
            a.Client.ConnectUsingSettings();
            b.Client.ConnectUsingSettings();
            Assert.True(Pump(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady));
            a.Client.CreateRoom("PROC", new RoomOptions { MaxPlayers = 4 });
            Assert.True(Pump(() => a.Client.InRoom));
            b.Client.JoinRoom("PROC");
            Assert.True(Pump(() => b.Client.InRoom));
            b.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["PlayerLoadedGameplayLevel"] = true });
            Assert.True(Pump(() => a.Events.Has("PlayerProps:2:PlayerLoadedGameplayLevel=True")));
            a.Client.Disconnect();
            b.Client.Disconnect();
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }
}
