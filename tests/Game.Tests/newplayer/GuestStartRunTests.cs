/*
 * Plays whole starts of the game over a data folder in the temp directory, using GameRun for each
 * start. One test follows a guest from an empty folder to the tutorial and inspects the saved
 * record; the other ends a first run, starts a second over the same folder and expects the same
 * player back. Disposing a GameRun resets the static state, so what the second run knows must come
 * from the folder. The room server and the folder are cleaned up in Dispose.
 */
using System.Diagnostics;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tests.NewPlayer;

/// <summary>The start-up path end to end over one data folder: a clean first run, then a returning second run.</summary>
public sealed class GuestStartRunTests : IDisposable
{
    /// <summary>
    /// A new name per test instance: a folder reused from another test would already hold content
    /// and an account, and would not count as a first run.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-start-run-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task From_a_clean_folder_a_guest_is_set_up_and_reaches_the_tutorial_within_three_seconds()
    {
        using var run = new GameRun(folder);
        // The upload gives a report only when it filled an empty store, so this also proves that
        // the folder was clean.
        Assert.True(run.FirstRunReport is { Succeeded: true, Written: > 0 });
        Assert.True(run.StepUntil(() => run.Title.Stage == StartupStage.ChoosingSignIn), "stopped at " + run.Title.Stage + ": " + run.Title.LastProblem);

        // Measures real time and starts before the press, so the three frames that Press steps are
        // part of the three seconds.
        var clock = Stopwatch.StartNew();
        run.Press(run.Title.guestSignInBtn!);
        Assert.True(run.StepUntil(Tests.Tutorial.TutorialRun.Started, 3), "stopped at " + run.Title.Stage);
        clock.Stop();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), clock.Elapsed.ToString());

        // The record the set-up saved, as the store holds it once the public id has been answered.
        Assert.True(run.StepUntil(() => !string.IsNullOrEmpty(DataManager.GetUserId())));
        // The order matters: the public id's answer sets off one more save, so checking IsWriting
        // first could pass before that save has begun.
        Assert.True(run.StepUntil(() => !SaveManager.IsWriting));
        var accountId = run.Services.Auth.CurrentUser!.UserId;
        var saved = DataJson.Deserialize<PlayerData>((await run.Services.AdminDatabase(run.AdminKey).GetAsync("PLAYER", accountId)).Json!);
        // Id is the sign-in account's id and names the document; UserId, checked next, is the
        // separate public id of eight letters or digits.
        Assert.Equal((accountId, 100, 100, false), (saved.Id, saved.Coin, saved.StarTicket, saved.IsDoneTutorial));
        Assert.Matches("^[A-Za-z0-9]{8}$", saved.UserId);
        Assert.Matches("^Player [0-9]{4}$", saved.PlayerName);
        Assert.Equal(7, saved.SelectedCostumeList!.Count);
        // One draw means the first public id tried was free, as it should be in a store with no
        // other players.
        Assert.Equal(1, NewPlayerSetup.PublicIdDraws);
        // The generated admin key stays in its file, never in the log.
        Assert.DoesNotContain(run.LogLines, line => line.Contains(run.AdminKey, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_returning_player_reaches_the_menu_through_the_loading_scene_with_the_same_record_and_no_new_sign_in()
    {
        string accountId, name;
        int coins;
        using (var first = new GameRun(folder))
        {
            // The tutorial ends in the lobby of its own room.
            Tests.Tutorial.TutorialRun.StartRoomServer(first.Host);
            Assert.True(first.StepUntil(() => first.Title.Stage == StartupStage.ChoosingSignIn));
            first.Press(first.Title.guestSignInBtn!);
            Assert.True(first.StepUntil(Tests.Tutorial.TutorialRun.Started));
            first.Host.Step(5);
            Assert.True(Tests.Tutorial.TutorialRun.Finish(first.Host.Step));
            Tests.Tutorial.TutorialRun.WalkMenuAndLobby(first);
            Assert.True(first.StepUntil(DataManager.GetIsDoneTutorial), "the tutorial never finished");
            // Lets the pending saves finish before the stored record is edited below, so that none
            // of them overwrites the emptied id.
            Assert.True(first.StepUntil(() => !SaveManager.IsWriting && !string.IsNullOrEmpty(DataManager.GetUserId())));
            (accountId, name, coins) = (first.Services.Auth.CurrentUser!.UserId, DataManager.GetPlayerName()!, DataManager.GetCoin());
            // A record whose public id never got its answer: the next start must draw one.
            var admin = first.Services.AdminDatabase(first.AdminKey);
            // Edits the stored JSON directly and leaves the game's own copy alone, so the gap
            // shows up only when the next run loads the record.
            var stored = (await admin.GetAsync("PLAYER", accountId)).ToJsonObject()!;
            stored["UserId"] = string.Empty;
            await admin.SetAsync("PLAYER", accountId, stored);
            Tests.Tutorial.TutorialRun.Stop();
        }

        using var second = new GameRun(folder);
        // Null because the store was no longer empty, so the content was not uploaded a second
        // time.
        Assert.Null(second.FirstRunReport);
        Assert.True(second.StepUntil(second.AtMainMenu), "stopped at " + second.Title.Stage + ": " + second.Title.LastProblem);

        Assert.True(second.SawLoadingScene);
        // Stages collects the changes seen during this run; the sign-in choice missing from it
        // shows that the session was restored from the folder.
        Assert.DoesNotContain(StartupStage.ChoosingSignIn, second.Stages);
        Assert.Equal(accountId, second.Services.Auth.CurrentUser!.UserId);
        Assert.Equal((name, coins), (DataManager.GetPlayerName(), DataManager.GetCoin()));
        Assert.Equal(name, Objects.FindObjectOfType<Nettlerun.Game.Menu.MainMenuManagerUI>()!.playerName!.Text);
        // The id was blanked in the store, so a value here must have been drawn in this run.
        Assert.True(second.StepUntil(() => !string.IsNullOrEmpty(DataManager.GetUserId())));
        Assert.Matches("^[A-Za-z0-9]{8}$", DataManager.GetUserId());
    }

    public void Dispose()
    {
        // Repeats the stop at the end of the first run for the case where a test fails before
        // reaching it.
        Tests.Tutorial.TutorialRun.Stop();
        try
        {
            // The runs are declared with using inside the tests, so their stores are closed by
            // now. A file that is still locked leaves the folder behind instead of failing the
            // test.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
