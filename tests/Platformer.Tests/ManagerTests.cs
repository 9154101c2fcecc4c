/*
 * Checks the managers that govern a running game: pause, time scale and points in GameManager, and
 * spawning, killing and game over in the level managers. Most requests to GameManager travel as
 * events on the bus and are handled inside Trigger, so results are asserted without a step in
 * between. The manager instance belongs to the current runtime, so an arena is built before it is
 * requested. Timed effects are then checked by stepping frames of a sixtieth of a second.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class ManagerTests
{
    [Fact]
    public void PauseRequestsStopTimeAndPauseCharactersUntilResumed()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        hero.GameObject.AddComponent<CharacterPause>();
        var manager = GameManager.Instance;
        arena.Step(3);

        // The tap spans a pressed and a released frame, so the pause must also survive the key
        // going up.
        arena.Tap(Key.Escape);
        Assert.True(manager.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(CharacterStates.CharacterConditions.Paused, hero.ConditionState.CurrentState);

        EventBus.Trigger(new EngineEvent(EngineEventTypes.UnPause));
        Assert.False(manager.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(CharacterStates.CharacterConditions.Normal, hero.ConditionState.CurrentState);
    }

    [Fact]
    public void TimeScaleForADurationAndFreezeFramesEndInRealTime()
    {
        var arena = new KitArena(withGround: false);
        var manager = GameManager.Instance;
        arena.Step();
        EventBus.Trigger(new TimeScaleEvent(TimeScaleMethods.For, 0.5f, 1f));
        Assert.Equal(0.5f, Time.TimeScale);
        // 55 frames are about 0.92 real seconds, just short of the one-second duration.
        arena.Step(55);
        Assert.Equal(0.5f, Time.TimeScale);
        // The total is now 65 frames, about 1.08 real seconds but only some 0.54 scaled seconds.
        // The scale returning to 1 here shows that the duration runs in real time.
        arena.Step(10);
        Assert.Equal(1f, Time.TimeScale);

        EventBus.Trigger(new FreezeFrameEvent(0.1f));
        Assert.Equal(0f, Time.TimeScale);
        // Eight frames, about 0.13 seconds, outlast the 0.1-second freeze. Scaled time stands
        // still at scale 0, so a timer based on it would never end.
        arena.Step(8);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(manager.Paused);
    }

    [Theory]
    [InlineData(30, 1f)] // the freeze ran out while paused: resume at the normal scale
    [InlineData(1, 0f)] // still inside the freeze: resume frozen until its timer ends
    public void PausingDuringAFreezeFrameResumesToWhatTheFreezeLeaves(int pausedFrames, float scaleOnResume)
    {
        var arena = new KitArena(withGround: false);
        var manager = GameManager.Instance;
        arena.Step();
        EventBus.Trigger(new FreezeFrameEvent(0.1f));
        // The freeze lasts about six frames and keeps counting under the pause. Thirty paused
        // frames use it up, whereas one leaves about five, which the last ten frames then cover.
        manager.Pause();
        arena.Step(pausedFrames);
        Assert.Equal(0f, Time.TimeScale);

        manager.UnPause();
        Assert.Equal(scaleOnResume, Time.TimeScale);
        arena.Step(10);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PointsEventsAddAndSetPoints()
    {
        var arena = new KitArena(withGround: false);
        var manager = GameManager.Instance;
        arena.Step();
        EventBus.Trigger(new PointsEvent(PointsMethods.Add, 5));
        EventBus.Trigger(new PointsEvent(PointsMethods.Add, 2));
        Assert.Equal(7, manager.Points);
        // Set replaces the total of 7 instead of adding to it.
        EventBus.Trigger(new PointsEvent(PointsMethods.Set, 1));
        Assert.Equal(1, manager.Points);
    }

    [Fact]
    public void TheLevelManagerSpawnsAtItsCheckpointAndRespawnsAKilledPlayer()
    {
        var arena = new KitArena();
        var spawn = new GameObject("Spawn");
        spawn.Transform.Position = new Vector3(5, 1.5f, 0);
        var checkpoint = spawn.AddComponent<Checkpoint>();
        checkpoint.FacingDirection = Character.FacingDirections.Left;
        var hero = arena.Hero(new Vector2(0, 0));
        var level = new GameObject("Level").AddComponent<LevelManager>();
        level.SceneCharacters.Add(hero);
        level.Checkpoints.Add(checkpoint);
        level.RespawnDelay = 1f;
        // The hero was built at x = 0, so standing at 5 and facing left after these frames comes
        // from the level manager applying the checkpoint.
        arena.Step(2);
        Assert.Same(level, LevelManager.Instance);
        Assert.Equal(5f, hero.Transform.Position.X, 2);
        Assert.False(hero.IsFacingRight);

        // Moving the hero away first means that the later position of 5 can only come from the
        // respawn.
        hero.Transform.Position = new Vector3(-3, 0.5f, 0);
        level.KillPlayer(hero);
        Assert.Equal(CharacterStates.CharacterConditions.Dead, hero.ConditionState.CurrentState);
        // Slightly longer than the one-second respawn delay. Until then the hero stays dead.
        arena.StepSeconds(1.1f);
        Assert.Equal(CharacterStates.CharacterConditions.Normal, hero.ConditionState.CurrentState);
        Assert.Equal(5f, hero.Transform.Position.X, 2);
        Assert.Equal(10, hero.CharacterHealth!.CurrentHealth);
    }

    [Fact]
    public void TheMultiplayerKillRemovesThePlayerAndEndsWithOneLeftUnlessTheCheckIsReplaced()
    {
        var arena = new KitArena();
        var a = arena.Hero(new Vector2(-2, 0), "Player1");
        var b = arena.Hero(new Vector2(0, 0), "Player2");
        var c = arena.Hero(new Vector2(2, 0), "Player3");
        var level = new GameObject("Level").AddComponent<MultiplayerLevelManager>();
        // Without a reload the level and its winner can still be inspected after the game ends.
        level.ReloadSceneOnGameOver = false;
        level.Players.AddRange(new[] { a, b, c });
        arena.Step(2);

        level.KillPlayer(a);
        Assert.False(level.GameOver);
        // Game over is known as soon as KillPlayer returns, but the removed player's object is
        // checked for destruction after further frames.
        arena.Step(2);
        Assert.True(a.GameObject.IsDestroyed);
        level.KillPlayer(b);
        Assert.True(level.GameOver);
        Assert.Same(c, level.Winner);

        var custom = new GameObject("Custom").AddComponent<ModeDecidesLevelManager>();
        var d = arena.Hero(new Vector2(4, 0), "Player4");
        var e = arena.Hero(new Vector2(6, 0), "Player4");
        custom.Players.AddRange(new[] { d, e });
        arena.Step(2);
        // One kill leaves one player, the count that ended the game above. Here the end check is
        // overridden, so the game goes on.
        custom.KillPlayer(d);
        Assert.False(custom.GameOver);
    }

    [Fact]
    public void SceneSingletonsAreFoundOrCreatedPerRuntime()
    {
        var first = new KitArena(withGround: false);
        var manager = GameManager.Instance;
        Assert.Same(manager, GameManager.Instance);
        Assert.Equal("GameManager", manager.GameObject.Name);
        // A new arena brings its own runtime, and Instance resolves against that one from here on,
        // so it yields a different manager.
        var second = new KitArena(withGround: false);
        Assert.NotSame(manager, GameManager.Instance);
        Assert.NotNull(first);
        Assert.NotNull(second);
    }

    private sealed class ModeDecidesLevelManager : MultiplayerLevelManager
    {
        /// <summary>
        /// The empty body leaves the decision about the end of the game to the mode, while killing
        /// and removing players still work as inherited.
        /// </summary>
        protected override void CheckMultiplayerEndGame() { }
    }
}
