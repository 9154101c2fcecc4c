/*
 * Drives the tutorial's bomb practice in a MatchArena with one player, one enemy and four tutorial
 * steps that note their names when they end. The constructor sets up the driver and the steps,
 * spawns both characters, lets them settle and only then initializes the tutorial. Tests spawn the
 * bomb and start its countdown separately, then step through time to see who blows up and which
 * step has ended. TutorialManager keeps static events, so they are reset before and after each
 * test.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Game.Tutorial;

namespace Nettlerun.Game.Tests.Tutorial;

public sealed class BombPracticeTests : IDisposable
{
    private readonly MatchArena arena = new();
    private readonly TutorialBombModeManager driver;
    private readonly TutorialManager tutorial;
    private readonly List<string> ended = new();

    public BombPracticeTests()
    {
        TutorialManager.ResetEvents();
        var entry = MatchArena.Cosmetics.characters[0];
        // One template serves both sides, so either character can carry the bomb and pass it on
        // with its stomp.
        var template = new Template("Tutorial Prefabs/Bomb", go =>
        {
            CharacterTemplates.Build(go, entry, typeof(TutorialBombStomp));
            BombParts.Attach<TutorialHopBomb>(go);
        });
        driver = new GameObject("Bomb Practice").AddComponent<TutorialBombModeManager>();
        driver.playerTemplate = driver.enemyTemplate = template;
        driver._playerSpawnPoint = new Vector3(-2, 0.6f, 0);
        driver._enemySpawnPoint = new Vector3(2, 0.6f, 0);
        tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        // Stops the manager from starting by itself, because the steps are added below and the
        // characters must be spawned before InitializeTutorial runs.
        tutorial.initOnStart = false;
        for (int i = 0; i < 4; i++)
        {
            var step = new GameObject("Step " + i).AddComponent<TutorialGameModeSegment>();
            step._closeOnTouch = false;
            // Read into a local variable of this pass, so each listener adds its own step's name
            // to the list.
            string name = step.GameObject.Name;
            step._onSegmentEnd.AddListener(() => ended.Add(name));
            tutorial._segmentList.Add(step);
        }
        arena.Host.Step();
        driver.SpawnPlayer();
        driver.SpawnEnemy();
        // Thirty steps give the spawned characters time to come to rest before the first tutorial
        // step begins.
        arena.Host.Step(30);
        tutorial.InitializeTutorial();
    }

    public void Dispose() => TutorialManager.ResetEvents();

    private static TutorialBombStomp Stomp(CharacterRemake c) => c.GetComponent<TutorialBombStomp>()!;

    [Fact]
    public void The_bomb_counts_only_when_started_and_a_blown_up_player_comes_back_so_the_practice_goes_on()
    {
        driver.SpawnBomb();
        Assert.Equal(2, driver.GetCurrentCountdown());
        Assert.NotNull(driver.ActiveBomb);
        // Longer than the two seconds on the bomb, so a countdown that began at the spawn would
        // already have blown the player up.
        arena.Host.StepSeconds(3f);
        Assert.True(driver.Player!.GameObject.ActiveSelf);

        driver.StartCountdown();
        // 2.2 s takes the started countdown past its two seconds, and the carrier is gone.
        arena.Host.StepSeconds(2.2f);
        Assert.False(driver.Player.GameObject.ActiveSelf);
        arena.Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "Step 0" }, ended); // one second after the blast
        Assert.True(driver.Player.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pass_stops_the_countdown_and_the_next_start_resumes_from_the_seconds_left()
    {
        // Equal bounds make the duration exactly 3 instead of a value drawn from a range, so the
        // seconds below can be predicted.
        driver._bombMinDuration = driver._bombMaxDuration = 3;
        driver.SpawnBomb();
        driver.StartCountdown();
        arena.Host.StepSeconds(1.1f);
        Assert.Equal(2, driver.GetCurrentCountdown());

        // Calls the stomp directly with the enemy's collider, so the pass does not depend on the
        // two characters meeting in the arena.
        Stomp(driver.Player!).PerformSpecialStomp(driver.Enemy!.GetComponent<Collider2D>()!);
        Assert.True(Stomp(driver.Enemy).HasBomb);
        Assert.False(Stomp(driver.Player).HasBomb);
        Assert.Same(driver.Enemy.GetComponent<TutorialHopBomb>(), driver.ActiveBomb);
        // The countdown stood at 2 when the bomb changed hands and still does 2.5 s later, so the
        // pass has stopped it.
        arena.Host.StepSeconds(2.5f);
        Assert.Equal(2, driver.GetCurrentCountdown());
        Assert.Equal(new[] { "Step 0" }, ended); // two seconds after the pass

        driver.StartCountdown();
        // Resuming from 2 needs just over two seconds. Had the countdown begun again at 3, the
        // enemy would still be there after 2.2 s.
        arena.Host.StepSeconds(2.2f);
        Assert.False(driver.Enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void Frozen_players_do_not_move_and_the_practice_hold_leaves_other_holds_alone()
    {
        driver.FreezePlayer(true);
        var locks = MovementLocks.For(driver.Player!);
        // The holds are flags: the first check asks only whether the tutorial's bit is set, while
        // the one after the release demands that exactly the paralyze bit is left.
        Assert.True((locks.MovementHolds & MovementLockReason.Tutorial) != 0);
        locks.HoldMovement(MovementLockReason.Paralyze);
        driver.FreezePlayer(false);
        Assert.Equal(MovementLockReason.Paralyze, locks.MovementHolds);
        driver.StartCountdown(); // no bomb yet: nothing happens
        Assert.Null(driver.ActiveBomb);
    }
}
