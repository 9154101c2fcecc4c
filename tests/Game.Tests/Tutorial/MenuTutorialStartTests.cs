/*
 * Opens the main menu through the loading scene and checks when its guided tutorial appears. Each
 * case sets whether the tutorial is done and where the player comes from, then waits for the
 * loading scene to come and go. Guided cases continue with an Enter press, which must move on from
 * the welcome card to the mode cards. Startup and loading state is static, so it is reset before
 * and after each case.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Tutorial;

/// <summary>The menu's leg of the tutorial as the menu opens through the loading scene.</summary>
public sealed class MenuTutorialStartTests : StoreTestBase
{
    private readonly HeadlessHost host = new();

    public MenuTutorialStartTests()
    {
        host.Runtime.MakeCurrent();
        Reset();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
    }

    /// <summary>
    /// Clears what an earlier menu start leaves behind; a stale loading screen instance, for one,
    /// would satisfy the first wait of the test at once.
    /// </summary>
    private static void Reset()
    {
        MainMenuManager.InitializationDone = false;
        LoadingScreenManager.instance = null;
        LoadingScreenManager.asyncOperation = null;
        GameManagerRemake.LoadMainMenuFromOthScene = false;
    }

    protected override void OnDispose() => Reset();

    /// <summary>
    /// Coming from the tutorial starts the guide, and coming from the title does so only while the
    /// tutorial is not done. Coming from the results does not, even when it is not done.
    /// </summary>
    [Theory]
    [InlineData(LoadingScreenManager.DestinationType.TutorialToMainMenu, false, true)]
    [InlineData(LoadingScreenManager.DestinationType.TitleToMainMenu, false, true)]
    [InlineData(LoadingScreenManager.DestinationType.TitleToMainMenu, true, false)]
    [InlineData(LoadingScreenManager.DestinationType.RankToMainMenu, false, false)]
    public void The_menu_opens_on_its_tutorial_from_the_tutorial_or_from_the_title_before_it_is_done(LoadingScreenManager.DestinationType from, bool done, bool guided)
    {
        Player.IsDoneTutorial = done;
        GameManagerRemake.VTLoadSceneAsync(MainMenuScene.Name, from);
        // The loading screen has to be seen first. Otherwise the next wait, for its scene to be
        // unloaded, could pass before it was ever loaded.
        Assert.True(host.StepUntil(() => LoadingScreenManager.instance is not null, 30));
        Assert.True(host.StepUntil(() => !host.Runtime.Scenes.IsLoaded(LoadingScreenScene.Name), 900), "the menu never opened");
        host.Step(5);
        // With no guide running there is no step at all, so null is expected and the case ends
        // here.
        Assert.Equal(guided ? "YOUR MAIN MENU" : null, TutorialRun.Step());
        if (!guided) return;

        // The welcome card's button takes the keys, then the mode cards are lit above the dim and take the focus.
        var ui = Objects.FindObjectOfType<MainMenuManagerUI>()!;
        // The key is held for one step and then released, which makes a single press; the steps
        // after it let the card close and the next one open.
        host.Runtime.Input.SetKey(Key.Enter, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.Enter, false);
        host.Step(3);
        Assert.Equal("PLAY YOUR FIRST MATCH", TutorialRun.Step());
        // Focus must be on the very button the menu names as its first, so that the keys work on
        // the mode cards without a pointer.
        Assert.Same(ui.firstButton!.GameObject, UISystem.For(host.Runtime).CurrentSelected);
        Assert.True(Objects.Find("Menu Tutorial Dim")!.ActiveSelf);
        Assert.All(TutorialLegs.ModeCards, name => Assert.True(Objects.Find(name)!.GetComponent<Canvas>() is { OverrideSorting: true, SortingOrder: 2 }));
    }
}
