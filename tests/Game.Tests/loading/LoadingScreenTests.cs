/*
 * Drives the loading screen on a headless host, from the request for a scene to the moment its
 * layout closes. Go asks for a target and steps frames until the manager exists; a test then steps
 * frames or seconds and reads Manager, UI and TargetCount, which look up the live state at each
 * use. The request, the manager's instance and the menu's start-up flag live in statics that
 * outlast a test, so ResetStatics runs before and after each one. Time passes for the screen only
 * when the host is stepped, so the waits below are exact amounts of game time.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Loading;

public sealed class LoadingScreenTests : StoreTestBase
{
    private const string Target = "Target";
    /// <summary>
    /// Field initialisers run before the base constructor, so the host already exists when
    /// StoreTestBase sets itself up.
    /// </summary>
    private readonly HeadlessHost host = new();

    public LoadingScreenTests()
    {
        // Must come before any scene is opened: a leftover instance would end the wait in Go at
        // once and hand the test a manager from an earlier run.
        ResetStatics();
        var catalogue = host.Runtime.Scenes.Catalogue;
        ContentScenes.Register(catalogue);
        // The target is a bare root object with no start-up of its own, so InitializationDone
        // changes only when a test sets it.
        catalogue.Register(Target, _ => new GameObject("Target Root"));
    }

    private static LoadingScreenManager Manager => LoadingScreenManager.instance!;

    private static LoadingScreenManagerUI UI => Objects.FindObjectOfType<LoadingScreenManagerUI>()!;

    /// <summary>
    /// Counts copies instead of asking whether the scene is loaded, so that 0 (not yet) and 2
    /// (loaded twice) both fail a check for 1.
    /// </summary>
    private int TargetCount => host.Runtime.Scenes.LoadedScenes.Count(s => s.Name == Target);

    /// <summary>
    /// Takes the same entry point as the game. On return the manager exists, but the layout may
    /// need more frames, hence the extra steps in the tests before they look at the UI.
    /// </summary>
    private void Go(LoadingScreenManager.DestinationType destination, string target = Target)
    {
        GameManagerRemake.VTLoadSceneAsync(target, destination);
        host.StepUntil(() => LoadingScreenManager.instance is not null, 30);
    }

    /// <summary>
    /// The two flags are opposites in these rows: the curtain layout goes with
    /// LoadMainMenuFromOthScene being true, the title layout with it being false.
    /// </summary>
    [Theory]
    [InlineData(LoadingScreenManager.DestinationType.RankToMainMenu, false, true)]
    [InlineData(LoadingScreenManager.DestinationType.CharSelectToMainMenu, false, true)]
    [InlineData(LoadingScreenManager.DestinationType.TitleToTutorial, false, true)]
    [InlineData(LoadingScreenManager.DestinationType.TitleToMainMenu, true, false)]
    [InlineData(LoadingScreenManager.DestinationType.TutorialToMainMenu, true, false)]
    public void EachDestinationShowsItsLayoutAndWaitsAsItMust(LoadingScreenManager.DestinationType destination, bool titleLayout, bool fromOtherScene)
    {
        Go(destination);
        Assert.Equal(fromOtherScene, GameManagerRemake.LoadMainMenuFromOthScene);
        host.Step(2);
        Assert.Equal(titleLayout, UI.titleLoadingLayout!.ActiveSelf);
        Assert.Equal(!titleLayout, UI.curtainLoadingLayout!.ActiveSelf);

        // Brackets the curtain's shortest showing: after two frames and 0.3 s it must still be up,
        // and 0.5 s later, at about 0.8 s, it must be finished.
        host.StepSeconds(0.3f);
        Assert.False(Manager.IsLoadingDone);
        host.StepSeconds(0.5f);
        Assert.Equal(1, TargetCount);
        // The curtain style ends without InitializationDone, which is still false here; the title
        // style goes on to wait for it.
        if (!titleLayout)
        {
            Assert.True(Manager.IsLoadingDone);
            Assert.False(UI.curtainLoadingLayout.ActiveSelf);
            return;
        }

        // Title style: waits for the main menu's start-up, then 2 s, then the fade's closing.
        host.StepSeconds(4f);
        // About 4.8 s have gone by with the target loaded, so nothing but the menu's flag can be
        // holding the screen.
        Assert.False(Manager.IsLoadingDone);
        MainMenuManager.InitializationDone = true;
        // The 2 s count from the flag, not from the load: 1.9 s is still too early, and 2.5 s
        // covers the wait and the closing fade.
        host.StepSeconds(1.9f);
        Assert.False(Manager.IsLoadingDone);
        host.StepSeconds(0.6f);
        Assert.True(Manager.IsLoadingDone);
        Assert.False(UI.titleLoadingLayout.ActiveSelf);
        Assert.Equal(1f, UI.Progress, 3);
    }

    /// <summary>
    /// FillAmount is the goal and UI.Progress the bar that moves towards it. At 0.5 per second, one
    /// second brings the bar to about 0.5 while the goal already stands at 0.7.
    /// </summary>
    [Fact]
    public void TheBarFollowsTheRealLoadAndMovesAtMostHalfPerSecond()
    {
        MainMenuManager.InitializationDone = false;
        Go(LoadingScreenManager.DestinationType.TitleToMainMenu);
        host.StepSeconds(1f);
        // Loaded, menu not started: the load's share of the bar only.
        Assert.Equal(0.7f, Manager.FillAmount, 3);
        // The lower bound leaves room for frames that pass before the bar starts to move; the
        // upper one adds a rounding margin to the most it can cover in 1 s.
        Assert.InRange(UI.Progress, 0.45f, 0.5f + 1e-3f);
        // NetworkClientState is null here, and the message for the connection stage then reads
        // Offline.
        MainMenuManager.initializationStage = MainMenuManager.InitializationStage.Connection;
        host.Step();
        Assert.Equal("Connection status : Offline", UI.titleMessage!.Text);
    }

    [Fact]
    public void NoLayoutIsHiddenBeforeTheTargetHasLoaded()
    {
        // This name is not registered in the catalogue, so the load cannot complete. Three seconds
        // is far beyond the 0.8 s in which a curtain destination with a real target finishes.
        Go(LoadingScreenManager.DestinationType.RankToMainMenu, "Missing Scene");
        host.StepSeconds(3f);
        Assert.False(Manager.IsLoadingDone);
        Assert.True(UI.curtainLoadingLayout!.ActiveSelf);
    }

    [Fact]
    public void AnAlreadyLoadedTargetIsNotLoadedAgain()
    {
        host.Runtime.Scenes.LoadScene(Target);
        // Fills in the request by hand and opens the loading scene additively, in place of calling
        // Go, so that the target stays loaded beside it when the manager starts.
        GameManagerRemake.SceneName = Target;
        GameManagerRemake.DestinationType = LoadingScreenManager.DestinationType.RankToMainMenu;
        host.Runtime.Scenes.LoadScene(LoadingScreenScene.Name, LoadSceneMode.Additive);
        host.StepSeconds(1f);
        Assert.Equal(1, TargetCount);
        Assert.True(Manager.IsLoadingDone);
    }

    [Fact]
    public void ALostConnectionOffersARetryThatWorksWhileTheUnloadIsPending()
    {
        string state = "ConnectedToMasterServer";
        // The lambda captures the variable, not its value, so assigning to state later changes
        // what the manager sees on its next read.
        LoadingScreenManager.NetworkClientState = () => state;
        Go(LoadingScreenManager.DestinationType.TitleToMainMenu);
        host.Step(3);
        // The target has to be in before the connection drops; otherwise there would be no pending
        // unload for the retry to collide with.
        Assert.Equal(1, TargetCount);

        state = LoadingScreenManager.DisconnectedState;
        host.Step();
        Assert.True(Manager.IsRetryShown);
        Assert.True(UI.retryConnectionLayout!.ActiveSelf);

        // The half-loaded target's unload has not run yet when the player presses retry.
        state = "ConnectedToMasterServer";
        UI.retryBtn!.OnClick.Invoke();
        Assert.False(Manager.IsRetryShown);
        host.StepSeconds(1f);
        // One copy proves both halves: the old one was unloaded, and the unload did not take the
        // newly loaded one with it.
        Assert.Equal(1, TargetCount);
        Assert.False(UI.retryConnectionLayout.ActiveSelf);

        MainMenuManager.InitializationDone = true;
        // Covers the 2 s wait after the menu's start-up plus the closing fade.
        host.StepSeconds(3f);
        Assert.True(Manager.IsLoadingDone);
        Assert.Equal(1, TargetCount);
    }

    [Fact]
    public void TutorialToMenuLoadsOnlyAfterTheFadeHasOpened()
    {
        Go(LoadingScreenManager.DestinationType.TutorialToMainMenu);
        host.Step(2);
        // The other title-style destination has no such delay: in the lost connection test its
        // target is in after three frames.
        Assert.Equal(0, TargetCount);
        host.StepSeconds(LoadingScreenScene.FadeSeconds + 0.2f);
        Assert.Equal(1, TargetCount);
    }

    [Fact]
    public void TheMenuShowsThePlayerAndUnloadsTheLoadingScene()
    {
        Player.PlayerName = "Alice";
        Player.Coin = 250;
        Player.StarTicket = 40;
        Player.PlayerLevel = 3;
        Go(LoadingScreenManager.DestinationType.TitleToMainMenu, MainMenuScene.Name);
        // Uses the real menu scene. The test never sets InitializationDone, so the loading scene
        // can go away only if the menu's own start-up reports itself done.
        Assert.True(host.StepUntil(() => !host.Runtime.Scenes.IsLoaded(LoadingScreenScene.Name), 600));
        Assert.True(MainMenuManager.InitializationDone);
        var menu = Objects.FindObjectOfType<Nettlerun.Game.Menu.MainMenuManagerUI>()!;
        Assert.Equal(("Alice", "250", "40"), (menu.playerName!.Text, menu.currencies!.coinText!.Text, menu.currencies.ticketText!.Text));
    }

    [Fact]
    public void TheTutorialSceneGoesToTheMenuAtItsEndAndLeavesTheFinishToTheLobby()
    {
        host.Runtime.Scenes.LoadScene(TutorialScene.Name);
        host.Step(2);
        // Finish plays the tutorial through and is handed the host's Step so that it can advance
        // frames itself.
        Assert.True(Tests.Tutorial.TutorialRun.Finish(host.Step));
        // Reaching the end must leave no trace of completion: no flag, no save and no analytics
        // event, since those belong to the lobby.
        Assert.False(Player.IsDoneTutorial);
        Assert.Empty(Store.Writes);
        Assert.DoesNotContain("EVENT_TUTORIAL_COMPLETE", Analytics.Events);
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.IsLoaded(MainMenuScene.Name), 120));
        Assert.Equal(LoadingScreenManager.DestinationType.TutorialToMainMenu, LoadingScreenManager.Destination);
    }

    /// <summary>
    /// Puts back the values the tests assume at the start. A new static that the loading path reads
    /// needs a line here, or the result of one test will depend on which ran before it.
    /// </summary>
    private static void ResetStatics()
    {
        MainMenuManager.InitializationDone = false;
        MainMenuManager.initializationStage = MainMenuManager.InitializationStage.NoStage;
        LoadingScreenManager.NetworkClientState = null;
        LoadingScreenManager.asyncOperation = null;
        LoadingScreenManager.instance = null;
        GameManagerRemake.SceneName = null;
        GameManagerRemake.DestinationType = LoadingScreenManager.DestinationType.TitleToMainMenu;
        GameManagerRemake.LoadMainMenuFromOthScene = false;
    }

    protected override void OnDispose()
    {
        ResetStatics();
        GC.KeepAlive(host);
    }
}
