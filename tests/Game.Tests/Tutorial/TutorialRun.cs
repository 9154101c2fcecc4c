using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.NewPlayer;
using Nettlerun.Game.Tutorial;
using Nettlerun.Net;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Game.Tests.Tutorial;

/// <summary>Walks a started tutorial to its end, one step at a time, letting each step's start and end run.</summary>
internal static class TutorialRun
{
    public static bool Started() => Objects.FindObjectOfType<TutorialManager>() is { _activeSegment: not null };

    public static bool Finish(Action<int> step, int framesPerStep = 5)
    {
        var tutorial = Objects.FindObjectOfType<TutorialManager>();
        for (int guard = 0; tutorial is { _isTutorialFinished: false } && guard < 100; guard++)
        {
            tutorial.EndActiveSegment();
            step(framesPerStep);
        }
        return tutorial is { _isTutorialFinished: true };
    }

    /// <summary>The running step's title, as its card shows it.</summary>
    public static string? Step() => Objects.FindObjectOfType<TutorialManager>() is { _activeSegment: { IsRunning: true } step }
        ? step.GameObject.Name.Replace(" Card", string.Empty, StringComparison.Ordinal)
        : null;

    /// <summary>Serves the room server once a frame, as the app's embedded server runs beside the game.</summary>
    public sealed class ServerPump : Behaviour
    {
        public RoomServerCore? Server;

        protected override void Update() => Server?.Service();
    }

    /// <summary>An in-process room server for this run, served by the run's own frames.</summary>
    public static void StartRoomServer(HeadlessHost host)
    {
        var server = new RoomServerCore(new RoomServerOptions());
        var endpoint = new InProcessServerTransport();
        server.AddTransport(endpoint);
        var pump = new GameObject("Room Server").AddComponent<ServerPump>();
        pump.Server = server;
        Objects.DontDestroyOnLoad(pump.GameObject);
        GameNetwork.Start(host.Runtime, new NetworkSettings { TransportFactory = endpoint.CreateClient });
    }

    public static void Stop() => GameNetwork.Stop();

    public static void Press(GameRun run, Key key)
    {
        var input = run.Host.Runtime.Input;
        input.SetKey(key, true);
        run.Host.Step();
        input.SetKey(key, false);
        run.Host.Step();
    }

    /// <summary>From the practices' end: the menu's leg by keys, the tutorial room, and the lobby's leg by clicks.</summary>
    public static void WalkMenuAndLobby(GameRun run)
    {
        Assert.True(run.StepUntil(() => run.AtMainMenu() && MainMenuManager.InitializationDone && Step() == "YOUR MAIN MENU"), "the menu's tutorial did not start: " + Step());
        run.Host.Step(5);
        Press(run, Key.Enter);
        Assert.True(run.StepUntil(() => Step() == "PLAY YOUR FIRST MATCH"), "stuck at " + Step());
        run.Host.Step(5);
        Press(run, Key.Enter);
        Assert.True(run.StepUntil(() => Objects.FindObjectOfType<OnlineLobbyManager>() is not null && Step() == "CHOOSE A CHARACTER", 20), "the lobby's tutorial did not start: " + Step());

        var lobby = Objects.FindObjectOfType<OnlineLobbyManager>()!;
        run.Host.Step(5);
        run.Press(Objects.FindObjectOfType<SelectableCharacter>()!);
        Assert.True(run.StepUntil(() => Step() == "GET READY"), "stuck at " + Step());
        var screen = Objects.FindObjectOfType<CharSelectManagerUI>()!;
        run.Press(screen.readyBtn!.GetComponent<Button>()!);
        Assert.True(run.StepUntil(() => Step() == "START YOUR FIRST MATCH" && screen.StartButtonShown && lobby.CheckPlayersReady(), 20), "stuck at " + Step());
        // The start button slides in over where the ready button was.
        run.Host.Step(30);
        run.Press(screen.startGameBtn!.GetComponent<Button>()!);
    }
}
