/*
 * Plays the start-up from the title to the tutorial or the menu through key events, so it depends
 * on which control has the focus. GameRun starts the game over a folder on disk, and a test that
 * opens two runs on the same folder plays a returning player. Tests wait for a start-up stage, let
 * the screen settle for some steps, and then check the focus or press a key. Failed waits report
 * the stage the title stopped at.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.NewPlayer;

namespace Nettlerun.Game.Tests.Startup;

/// <summary>The start played with the keyboard alone: no pointer moves or clicks, only key events.</summary>
public sealed class KeyboardStartTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance keeps saved sessions apart, while two runs inside one
    /// test share it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-keyboard-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// One step with the key down and one with it up, so that the next press is seen as a new one.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        var input = run.Host.Runtime.Input;
        input.SetKey(key, true);
        run.Host.Step();
        input.SetKey(key, false);
        run.Host.Step();
    }

    /// <summary>
    /// All the characters are queued first and handled together in the single step that follows.
    /// </summary>
    private static void Type(GameRun run, string text)
    {
        foreach (char c in text) run.Host.Runtime.Input.AddTypedChar(c);
        run.Host.Step();
    }

    /// <summary>
    /// The focus is held by the UI system of the run's own runtime; null when nothing is selected.
    /// </summary>
    private static GameObject? Selected(GameRun run) => UISystem.For(run.Host.Runtime).CurrentSelected;

    /// <summary>
    /// Goes from the first screen to the main menu with Enter and Space, then lets a helper finish
    /// the tutorial steps.
    /// </summary>
    [Fact]
    public void The_guest_button_the_tutorial_and_the_menu_are_reached_with_keys_only()
    {
        using var run = new GameRun(folder);
        Assert.True(run.StepUntil(() => run.Title.Stage == StartupStage.ChoosingSignIn), "stopped at " + run.Title.Stage + ": " + run.Title.LastProblem);
        // Gives the buttons time to appear and take the focus after the stage has changed.
        run.Host.Step(30);

        // The guest button has the focus as the buttons appear: Enter presses it.
        Assert.Same(run.Title.guestSignInBtn!.GameObject, Selected(run));
        Press(run, Key.Enter);
        Assert.True(run.StepUntil(Tests.Tutorial.TutorialRun.Started), "stopped at " + run.Title.Stage);
        var tutorial = Objects.FindObjectOfType<Nettlerun.Game.Tutorial.TutorialManager>()!;
        run.Host.Step(30);

        // The welcome card goes with a key; the rest of the steps are walked through.
        var welcome = tutorial._activeSegment;
        Press(run, Key.Space);
        // A different active segment shows that the key moved the tutorial on.
        Assert.NotSame(welcome, tutorial._activeSegment);
        Assert.True(Tests.Tutorial.TutorialRun.Finish(run.Host.Step));
        Assert.True(run.StepUntil(run.AtMainMenu), "the menu did not open");
    }

    /// <summary>
    /// Opens the account dialog twice: the first time Escape cancels it, which counts as a failed
    /// sign-in, and the second time a typed address and Enter complete it.
    /// </summary>
    [Fact]
    public void The_offline_account_dialog_takes_a_typed_address_and_enter_and_escape_cancels_it()
    {
        using var run = new GameRun(folder);
        Assert.True(run.StepUntil(() => run.Title.Stage == StartupStage.ChoosingSignIn), "stopped at " + run.Title.Stage + ": " + run.Title.LastProblem);
        run.Host.Step(30);

        // Left from the guest button reaches the Google button; Enter opens the dialog with the field focused.
        Press(run, Key.Left);
        Assert.Same(run.Title.googleSignInBtn!.GameObject, Selected(run));
        Press(run, Key.Enter);
        var dialog = Objects.FindObjectOfType<OfflineAccountDialogUI>()!;
        Assert.True(run.StepUntil(() => dialog.IsOpen));
        Assert.True(dialog.emailField!.IsFocused);

        Press(run, Key.Escape);
        Assert.True(run.StepUntil(() => run.Title.Stage == StartupStage.SignInFailed));
        Assert.False(dialog.IsOpen);
        run.Host.Step(30);

        // The failure panel's button takes Enter, then the title offers the buttons again.
        // Escape dismisses the failure panel as its button would; with the panel gone the focus is back on the guest button.
        Press(run, Key.Escape);
        Assert.True(run.StepUntil(() => !run.Title.loginFailedPanel!.Layout.ActiveSelf));
        run.Host.Step(2);
        // Focus must be back on the guest button, otherwise the Left and Enter that follow would
        // not reach the Google button again.
        Assert.Same(run.Title.guestSignInBtn!.GameObject, Selected(run));
        Press(run, Key.Left);
        Press(run, Key.Enter);
        Assert.True(run.StepUntil(() => dialog.IsOpen));
        Type(run, "kiko@example.com");
        Press(run, Key.Enter);
        Assert.True(run.StepUntil(() => run.Title.Stage == StartupStage.Leaving), "stopped at " + run.Title.Stage + ": " + run.Title.LastProblem);
        Assert.Equal("kiko@example.com", run.Services.Auth.CurrentUser!.Email);
    }

    /// <summary>
    /// Two runs on one folder with the session file broken in between. The account and the player
    /// record must survive, so signing in as a guest again gives the same id and name.
    /// </summary>
    [Fact]
    public void After_a_damaged_session_file_the_title_says_so_and_the_guest_comes_back_to_the_same_record()
    {
        string accountId, name;
        // The block disposes the first run before the file is overwritten and the second run opens
        // the folder.
        using (var first = new GameRun(folder))
        {
            Assert.True(first.StepUntil(() => first.Title.Stage == StartupStage.ChoosingSignIn));
            Assert.False(first.Title.savedSignInNotice!.ActiveSelf);
            first.Press(first.Title.guestSignInBtn!);
            Assert.True(first.StepUntil(Tests.Tutorial.TutorialRun.Started));
            // Waits until no write is in progress and the record has a user id; otherwise the run
            // could end before there is a saved record to come back to.
            Assert.True(first.StepUntil(() => !SaveManager.IsWriting && !string.IsNullOrEmpty(DataManager.GetUserId())));
            (accountId, name) = (first.Services.Auth.CurrentUser!.UserId, DataManager.GetPlayerName()!);
        }
        // JSON cut off after the property name cannot be parsed, so the saved sign-in is lost
        // while the other files stay as they were.
        File.WriteAllText(Path.Combine(folder, Nettlerun.Cloud.LocalAuthService.SessionFileName), "{\"AccountId\":");

        using var second = new GameRun(folder);
        Assert.True(second.StepUntil(() => second.Title.Stage == StartupStage.ChoosingSignIn), "stopped at " + second.Title.Stage);
        Assert.True(second.Title.savedSignInNotice!.ActiveInHierarchy);
        second.Host.Step(30);
        // The guest button has the focus, so Enter signs in without a pointer.
        Press(second, Key.Enter);
        Assert.True(second.StepUntil(() => second.Title.Stage == StartupStage.Leaving), "stopped at " + second.Title.Stage + ": " + second.Title.LastProblem);
        Assert.Equal(accountId, second.Services.Auth.CurrentUser!.UserId);
        Assert.Equal(name, DataManager.GetPlayerName());
        Assert.False(second.Title.savedSignInNotice.ActiveInHierarchy);
    }

    /// <summary>
    /// A missing folder or a file still in use raises an IOException; it is swallowed so that
    /// cleaning up does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
