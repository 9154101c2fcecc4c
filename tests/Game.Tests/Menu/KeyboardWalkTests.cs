using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.NewPlayer;
using Nettlerun.Net;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>The title, the menu and the lobby played with key events alone, over an in-process room server.</summary>
public sealed class KeyboardWalkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-walk-" + Guid.NewGuid().ToString("N"));

    /// <summary>Serves the room server once a frame, as the app's embedded server runs beside the game.</summary>
    private sealed class ServerPump : Behaviour
    {
        public RoomServerCore? Server;

        protected override void Update() => Server?.Service();
    }

    private static void Press(GameRun run, Key key)
    {
        var input = run.Host.Runtime.Input;
        input.SetKey(key, true);
        run.Host.Step();
        input.SetKey(key, false);
        run.Host.Step();
    }

    private static GameObject? Selected(GameRun run) => UISystem.For(run.Host.Runtime).CurrentSelected;

    [Fact]
    public void TitleMenuAndAQuickMatchLobbyAreReachedWithKeysOnly()
    {
        using var run = new GameRun(folder);
        var server = new RoomServerCore(new RoomServerOptions());
        var endpoint = new InProcessServerTransport();
        server.AddTransport(endpoint);
        var pump = new GameObject("Room Server").AddComponent<ServerPump>();
        pump.Server = server;
        Objects.DontDestroyOnLoad(pump.GameObject);
        GameNetwork.Start(run.Host.Runtime, new NetworkSettings { TransportFactory = endpoint.CreateClient });

        Assert.True(run.StepUntil(() => run.Title.Stage == StartupStage.ChoosingSignIn), "stopped at " + run.Title.Stage + ": " + run.Title.LastProblem);
        run.Host.Step(30);
        Press(run, Key.Enter);
        Assert.True(run.StepUntil(Tests.Tutorial.TutorialRun.Started), "stopped at " + run.Title.Stage);
        run.Host.Step(30);
        Press(run, Key.Space);
        Assert.True(Tests.Tutorial.TutorialRun.Finish(run.Host.Step));
        Assert.True(run.StepUntil(run.AtMainMenu), "the menu did not open");
        Assert.True(run.StepUntil(() => MainMenuManager.InitializationDone), "the menu never reached the room server");
        run.Host.Step(10);

        // The focus starts on a mode card; the arrows walk the cards and Enter on one asks for a quick match.
        var ui = Objects.FindObjectOfType<MainMenuManagerUI>()!;
        Assert.Same(ui.firstButton!.GameObject, Selected(run));
        Press(run, Key.Right);
        Press(run, Key.Right);
        Assert.Equal("Chest Card", Selected(run)!.Name);
        Press(run, Key.Enter);
        Assert.True(ui.IsJoinRoomBtnClick);
        Assert.True(run.StepUntil(() => Objects.FindObjectOfType<OnlineLobbyManager>() is not null, 20), "the lobby did not open");
        var room = GameNetwork.Client!.CurrentRoom!;
        Assert.Equal(NettlerunManager.QUICKMATCH_ROOM, room.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty));
    }

    public void Dispose()
    {
        GameNetwork.Stop();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
