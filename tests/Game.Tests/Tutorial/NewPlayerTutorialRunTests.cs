/*
 * Takes a new guest from an empty data folder through the whole tutorial, then starts again on the
 * same folder to see that the menu opens directly. The first moves are played with real key input,
 * while the later practices, the menu and the lobby are walked by TutorialRun's helpers. In
 * between, the test compares the running step's title, the local record and the record saved on
 * the server. The first run is disposed before the second begins, so only what was stored carries
 * over.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.NewPlayer;
using Nettlerun.Game.Tutorial;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Tutorial;

/// <summary>A new player from a clean data folder through every leg of the tutorial, and the start after it.</summary>
public sealed class NewPlayerTutorialRunTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps the player new; both runs of the test share it,
    /// and Dispose deletes it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-tutorial-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>Holds the key until the running step changes, for at most the given seconds.</summary>
    private static bool HoldUntilNextStep(GameRun run, Key key, double seconds)
    {
        // The step is read before the key goes down, because a change is recognised only by
        // comparison with it.
        string? step = TutorialRun.Step();
        var input = run.Host.Runtime.Input;
        input.SetKey(key, true);
        bool moved = run.StepUntil(() => TutorialRun.Step() != step, seconds);
        // Released on a timeout too, so that a failed hold does not leave the key down; the step
        // that follows lets the input register the release.
        input.SetKey(key, false);
        run.Host.Step();
        return moved;
    }

    /// <summary>
    /// Without a player the pattern does not match and the result is false, so waiting on it also
    /// covers the time before the spawn.
    /// </summary>
    private static bool OnGround(TutorialGameModeManager driver)
        => driver.Player?.MovementState.CurrentState is CharacterStates.MovementStates.Idle or CharacterStates.MovementStates.Walking;

    /// <summary>Experience over all levels, so a level-up on the way does not hide what was granted.</summary>
    private static int TotalExp(PlayerData record)
    {
        // Adds the cost of each level already passed to the current experience. At level 2 that is
        // CurrentExp + levels[0].Exp + levels[1].Exp; levels beyond the table count with its last
        // entry.
        var levels = DataManager.GetServerData().Levels!;
        int total = record.CurrentExp;
        for (int level = 0; level < record.PlayerLevel; level++) total += levels[Math.Min(level, levels.Count - 1)].Exp;
        return total;
    }

    [Fact]
    public async Task The_moves_are_played_with_keys_every_leg_follows_and_the_next_start_goes_to_the_menu()
    {
        // Declared outside the first run's block, since the second run compares its signed-in user
        // with it.
        string accountId;
        using (var run = new GameRun(folder))
        {
            TutorialRun.StartRoomServer(run.Host);
            Assert.True(run.StepUntil(() => run.Title.Stage == StartupStage.ChoosingSignIn), "stopped at " + run.Title.Stage + ": " + run.Title.LastProblem);
            run.Press(run.Title.guestSignInBtn!);
            Assert.True(run.StepUntil(() => TutorialRun.Step() == "WELCOME TO NETTLERUN!"), "stopped at " + run.Title.Stage);
            var driver = Objects.FindObjectOfType<TutorialBombModeManager>()!;
            // Gives the scene thirty steps to settle before the first key press.
            run.Host.Step(30);

            TutorialRun.Press(run, Key.Space);
            Assert.Equal("RUN", TutorialRun.Step());
            Assert.True(HoldUntilNextStep(run, Key.D, 8), "the run did not reach its post");
            Assert.Equal("JUMP", TutorialRun.Step());
            // The run has just ended, so the player must be idle or walking on the ground before
            // the jump key is held.
            Assert.True(run.StepUntil(() => OnGround(driver)));
            Assert.True(HoldUntilNextStep(run, Key.Space, 3), "the jump did not reach its box");
            Assert.Equal("STOMP", TutorialRun.Step());

            // A jump alone does not end the stomp step; the stomp in the air does, a moment after.
            Assert.True(run.StepUntil(() => OnGround(driver)));
            TutorialRun.Press(run, Key.Space);
            // Eight steps put the player in the air, where the stomp key must then be pressed.
            run.Host.Step(8);
            Assert.Equal("STOMP", TutorialRun.Step());
            TutorialRun.Press(run, Key.S);
            Assert.True(run.StepUntil(() => TutorialRun.Step() == "BOMB!", 3), "stuck at " + TutorialRun.Step());
            // The practice's score shows its two players.
            Assert.True(driver._scoreUI!.GameObject.ActiveInHierarchy);
            Assert.Equal(new[] { "Zeraziz", "Rivod" }, driver._scoreUI._scoreAvatars.Select(a => a._characterName));

            // The practices are walked through; the first match's lobby ends the tutorial.
            Assert.True(TutorialRun.Finish(run.Host.Step));
            // The practices alone do not finish the tutorial; the flag is set only after the menu
            // and lobby below.
            Assert.False(DataManager.GetIsDoneTutorial());
            // Taken before the lobby, so that the difference at the end is exactly the tutorial's
            // reward.
            int exp = TotalExp(DataManager.GetPlayerData());
            TutorialRun.WalkMenuAndLobby(run);
            Assert.True(run.StepUntil(DataManager.GetIsDoneTutorial), "the tutorial never finished");
            // The flag is set locally first, and the server's record is complete only once no
            // write is under way.
            Assert.True(run.StepUntil(() => !SaveManager.IsWriting));
            accountId = run.Services.Auth.CurrentUser!.UserId;
            // Reads the stored player record through the admin key instead of the game's own copy,
            // so the check covers what was really saved.
            var saved = DataJson.Deserialize<PlayerData>((await run.Services.AdminDatabase(run.AdminKey).GetAsync("PLAYER", accountId)).Json!);
            Assert.True(saved.IsDoneTutorial);
            Assert.Equal(exp + TutorialCharacterSelectManager.TutorialExp, TotalExp(saved));
            TutorialRun.Stop();
        }

        using var second = new GameRun(folder);
        Assert.True(second.StepUntil(second.AtMainMenu), "stopped at " + second.Title.Stage + ": " + second.Title.LastProblem);
        Assert.True(second.SawLoadingScene);
        Assert.Equal(accountId, second.Services.Auth.CurrentUser!.UserId);
        // The finished tutorial was remembered, so no step is running once the menu is reached.
        Assert.Null(TutorialRun.Step());
    }

    /// <summary>
    /// Stops the tutorial run before deleting the folder. An IOException, from a file still in use
    /// or a folder that was never created, is swallowed so that cleanup does not fail the test.
    /// </summary>
    public void Dispose()
    {
        TutorialRun.Stop();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
