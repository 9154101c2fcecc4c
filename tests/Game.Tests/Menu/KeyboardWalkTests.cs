using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.NewPlayer;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>The title, the menu and the lobby played with key events alone, over an in-process room server.</summary>
public sealed class KeyboardWalkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-walk-" + Guid.NewGuid().ToString("N"));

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
    public void TitleMenuAndTheTutorialLobbyAreReachedWithKeysOnly()
    {
        using var run = new GameRun(folder);
        Tests.Tutorial.TutorialRun.StartRoomServer(run.Host);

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

        // A new player's menu opens on its tutorial: Enter takes the welcome card's button, then the focus is on a
        // mode card; the arrows walk the cards and Enter on one asks for a match, which is the tutorial's own room.
        var ui = Objects.FindObjectOfType<MainMenuManagerUI>()!;
        Assert.Equal("Continue Button", Selected(run)!.Name);
        Press(run, Key.Enter);
        run.Host.Step(5);
        Assert.Same(ui.firstButton!.GameObject, Selected(run));
        Press(run, Key.Right);
        Press(run, Key.Right);
        Assert.Equal("Chest Card", Selected(run)!.Name);
        Press(run, Key.Enter);
        Assert.True(ui.IsJoinRoomBtnClick);
        Assert.True(run.StepUntil(() => Objects.FindObjectOfType<OnlineLobbyManager>() is not null, 20), "the lobby did not open");
        var room = GameNetwork.Client!.CurrentRoom!;
        Assert.Equal(NettlerunManager.CUSTOM_ROOM, room.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty));
        Assert.Equal((1, false), (room.MaxPlayers, room.IsVisible));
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
