/*
 * Checks the tutorial's steal and chest practices: which letter the opponent starts with, and
 * which actions end the running step. The constructor builds four steps that log their names in
 * ended, and Driver spawns a player and an enemy before it starts the tutorial. The tests then
 * call the stomp components directly, step the arena's clock and compare ended with the steps that
 * should be over. TutorialManager's events are static, so they are reset before and after a test.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Game.Tutorial;

namespace Nettlerun.Game.Tests.Tutorial;

public sealed class StealAndChestPracticeTests : IDisposable
{
    private readonly MatchArena arena = new();
    private readonly TutorialManager tutorial;
    private readonly List<string> ended = new();

    public StealAndChestPracticeTests()
    {
        TutorialManager.ResetEvents();
        tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        tutorial.initOnStart = false;
        for (int i = 0; i < 4; i++)
        {
            var step = new GameObject("Step " + i).AddComponent<TutorialGameModeSegment>();
            step._closeOnTouch = false;
            // Read into a local of the loop body, so each listener logs the name of its own step.
            string name = step.GameObject.Name;
            step._onSegmentEnd.AddListener(() => ended.Add(name));
            tutorial._segmentList.Add(step);
        }
    }

    public void Dispose() => TutorialManager.ResetEvents();

    /// <summary>
    /// Both characters come from the same template, so build has to add what either side needs. The
    /// tutorial starts after the spawns and 30 more frames, so its first step begins with both
    /// characters in place.
    /// </summary>
    private T Driver<T>(Action<GameObject> build) where T : TutorialGameModeManager, new()
    {
        var template = new Template("Tutorial Prefabs/" + typeof(T).Name, build);
        var driver = new GameObject(typeof(T).Name).AddComponent<T>();
        driver.playerTemplate = driver.enemyTemplate = template;
        driver._playerSpawnPoint = new Vector3(-2, 0.6f, 0);
        driver._enemySpawnPoint = new Vector3(2, 0.6f, 0);
        arena.Host.Step();
        driver.SpawnPlayer();
        driver.SpawnEnemy();
        arena.Host.Step(30);
        tutorial.InitializeTutorial();
        return driver;
    }

    /// <summary>
    /// The draw is an index into the letters of CHAMP not yet shown: with CH showing, A, M and P
    /// remain and index 0 gives A. A fully shown word leaves nothing to draw from and gives null.
    /// </summary>
    [Theory]
    [InlineData("", 0, "C")]
    [InlineData("", 4, "P")]
    [InlineData("CH", 0, "A")]
    [InlineData("CHAMP", 0, null)]
    public void The_opponent_starts_with_a_letter_of_the_word_the_player_does_not_show(string shown, int drawn, string? expected)
        => Assert.Equal(expected, TutorialStealModeManager.StartingLetter("CHAMP", shown, (_, _) => drawn));

    [Fact]
    public void A_steal_that_finds_no_usable_letter_still_ends_its_step_after_two_seconds()
    {
        var entry = MatchArena.Cosmetics.characters[0];
        var driver = Driver<TutorialStealModeManager>(go =>
        {
            CharacterTemplates.Build(go, entry, typeof(TutorialStealStomp));
            LetterTemplates.EquipName(go, "CHAMP");
        });
        var thief = driver.Player!.GetComponent<TutorialStealStomp>()!;
        var victimNames = driver.Enemy!.GetComponent<NameSystem>()!;
        Assert.Single(victimNames.CurrentLetterList, l => l.Length > 0);

        // The enemy's one letter goes with the first call, so the second meets an empty name.
        // Together they end one step: after 2.2 seconds Step 0 is logged and Step 1 is not.
        thief.StealName(victimNames);
        Assert.DoesNotContain(victimNames.CurrentLetterList, l => l.Length > 0);
        thief.StealName(victimNames); // nothing left to take
        arena.Host.StepSeconds(2.2f);
        Assert.Equal(new[] { "Step 0" }, ended);
    }

    [Fact]
    public void The_trophy_changes_hands_only_by_a_stomp_on_its_holder_and_its_count_ends_the_step()
    {
        var entry = MatchArena.Cosmetics.characters[0];
        var driver = Driver<TutorialChestModeManager>(go =>
        {
            CharacterTemplates.Build(go, entry, typeof(TutorialChestStomp));
            ChestParts.Attach(go);
        });
        var player = driver.Player!.GetComponent<TutorialChestStomp>()!;
        var enemy = driver.Enemy!.GetComponent<TutorialChestStomp>()!;
        // The 2.2 seconds stepped after the winning stomp run just past this holding time.
        player.trophyDuration = 2;

        // Nobody holds the trophy yet, so this stomp must give the player nothing.
        player.PerformSpecialStomp(driver.Enemy.GetComponent<Collider2D>()!);
        Assert.False(player.HasTrophy);
        driver.InitEnemyGrail();
        Assert.True(enemy.HasTrophy);

        player.PerformSpecialStomp(driver.Enemy.GetComponent<Collider2D>()!);
        Assert.True(player.HasTrophy);
        Assert.False(enemy.HasTrophy);
        arena.Host.StepSeconds(2.2f);
        Assert.Equal(new[] { "Step 0" }, ended);

        driver.StartCountdown();
        arena.Host.StepSeconds(2.5f);
        Assert.False(player.HasTrophy);
        Assert.Equal(new[] { "Step 0", "Step 1" }, ended);
    }
}
