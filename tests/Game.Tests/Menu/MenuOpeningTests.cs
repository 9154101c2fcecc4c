/*
 * Travels to the menu through the loading scene and checks which opening plays and what the player
 * is asked on arrival. The constructor registers the scenes and sets a player with nothing left to
 * ask, and each test changes only what it needs. Arrive does the travelling: it watches every step
 * until the loading scene is gone and returns what it saw as one Seen value.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Startup;
using Destination = Nettlerun.Game.Startup.LoadingScreenManager.DestinationType;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>The menu reached through the loading scene, as every arrival reaches it.</summary>
public sealed class MenuOpeningTests : MenuSceneFixture
{
    private readonly AudioClip returnMusic = new("Return From Match", new float[64]);

    public MenuOpeningTests()
    {
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        // The start-up stages are past: title-style arrivals wait only their fixed two seconds.
        MainMenuManager.InitializationDone = true;
        Player.IsDoneTutorial = true;
        Player.PlayerName = "Kiko";
        Player.HasSeenFeedback = true;
    }

    /// <summary>
    /// Records compare by value, so one assertion checks all three openings together.
    /// </summary>
    private sealed record Seen(bool Fade, bool Curtain, bool Music);

    /// <summary>Travels to the menu and steps until the loading scene has gone, noting each opening that showed.</summary>
    private Seen Arrive(Destination destination)
    {
        bool fade = false, curtain = false, music = false;
        GameManagerRemake.VTLoadSceneAsync(MainMenuScene.Name, destination);
        bool arrived = Host.StepUntil(() =>
        {
            // The menu screen doesn't exist during the first part of the journey, so those steps
            // only wait.
            if (Objects.FindObjectOfType<MainMenuManagerUI>() is not { } ui) return false;
            // The clip is set on each step from the moment the screen is found, so the music check
            // can recognise this very object.
            ui.mainMenuBgm = returnMusic;
            // An opening is active only for a while, so each flag keeps a true once seen instead
            // of showing the last step's state.
            fade |= ui.fadeTransition?.openingTransition?.GameObject.ActiveSelf == true;
            curtain |= ui.curtainTransition?.openingTransition?.ActiveSelf == true;
            music |= QXBackgroundMusic.Current?.Source?.Clip == returnMusic;
            return !Host.Runtime.Scenes.IsLoaded(LoadingScreenScene.Name);
        }, 1200);
        Assert.True(arrived, "the loading scene never left");
        Host.Step(2);
        return new Seen(fade, curtain, music);
    }

    /// <summary>
    /// Only the arrival from the ranking plays the return music, and the arrival on the way to the
    /// tutorial shows no opening at all.
    /// </summary>
    [Theory]
    [InlineData(Destination.TitleToMainMenu, true, false, false)]
    [InlineData(Destination.RankToMainMenu, false, true, true)]
    [InlineData(Destination.CharSelectToMainMenu, false, true, false)]
    [InlineData(Destination.TitleToTutorial, false, false, false)]
    [InlineData(Destination.TutorialToMainMenu, true, false, false)]
    public void EachDestinationOpensTheMenuItsOwnWayAndTheLoadingSceneIsUnloaded(Destination destination, bool fade, bool curtain, bool music)
    {
        Assert.Equal(new Seen(fade, curtain, music), Arrive(destination));
        Assert.Equal(destination, LoadingScreenManager.Destination);
        // The menu must be loaded exactly once, not a second time beside itself.
        Assert.Single(Host.Runtime.Scenes.LoadedScenes, s => s.Name == MainMenuScene.Name);
    }

    /// <summary>
    /// A missing name wins even when the survey is due at 3 matches. Four matches, or a survey
    /// already seen, ask nothing, and an unfinished tutorial holds back even the name.
    /// </summary>
    [Theory]
    [InlineData("", 3, false, true, true, "input name")]
    [InlineData("Kiko", 3, false, true, true, "new feedback")]
    [InlineData("Kiko", 4, false, true, true, null)]
    [InlineData("Kiko", 3, true, true, true, null)]
    [InlineData("", 3, false, false, true, null)]
    // The rating prompt, due after the same matches, is answered first.
    [InlineData("Kiko", 3, false, true, false, null)]
    public void AnArrivalAsksForAMissingNameFirstElseTheSurveyWhenDue(string name, int played, bool surveySeen, bool tutorialDone, bool ratingAnswered, string? asked)
    {
        Player.PlayerName = name;
        Player.MatchPlayedCount = played;
        Player.HasSeenNewFeedback = surveySeen;
        Player.IsDoneTutorial = tutorialDone;
        Player.HasSeenFeedback = ratingAnswered;
        Arrive(Destination.CharSelectToMainMenu);

        // A null expectation makes both comparisons false, so neither panel may be open.
        Assert.Equal(asked == "input name", Ui.inputNameLayout!.ActiveSelf);
        Assert.Equal(asked == "new feedback", Ui.newFeedbackLayout!.ActiveSelf);
    }
}
