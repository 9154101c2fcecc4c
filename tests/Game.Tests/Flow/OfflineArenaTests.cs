/*
 * Starts each listed arena offline and follows it from spawn to stored results. Four players must
 * appear at the four-player spawn set, stay frozen through the intro and be released together. The
 * match is then ended through ArenaMatchFlow without any mode, which has to store one result per
 * player in level order and freeze everyone again. Static state that would leak between tests is
 * handled by FlowScope and, for the selected mode, by Restore.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Flow;

public sealed class OfflineArenaTests
{
    public static TheoryData<string> Arenas => new()
    {
        HauntedHouseArenaScene.Name, PirateShipArenaScene.Name, SurvivalArenaScene.Name, TowerModeTestScene.Name,
    };

    [Theory]
    [MemberData(nameof(Arenas))]
    public void An_arena_starts_four_frozen_players_at_the_four_player_set_and_unfreezes_them_together_after_the_intro(string scene)
    {
        using var _ = new FlowScope();
        // The default mode, whatever an earlier test left selected: another arena's mode would keep its own freeze.
        var mode = GameManagerRemake.SelectedMode;
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        // Runs on a failed assertion too, so the next test finds the mode that was selected
        // before.
        using var restore = new Restore(() => GameManagerRemake.SelectedMode = mode);
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        // What an abandoned earlier match left behind.
        GameManagerRemake.InstanceRemake.AddPlayerGamplayData(new PlayerGameplayData(null, null, null, null, null, new ActionCounter(), "Stale", "", 1));
        ContentScenes.InstallContent();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(scene);
        host.Step(2);

        var level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
        var layout = Objects.FindObjectOfType<ArenaLayout>()!;
        Assert.Equal(4, level.Players.Count);
        var set = layout.SpawnSetFor(4)!;
        // Player order and spawn order go together: player i stands at point i and is called
        // Player1 to Player4. Only X is compared, to two decimals.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(set[i].Transform.Position.X, level.Players[i].Transform.Position.X, 2);
            Assert.Equal("Player" + (i + 1), level.Players[i].PlayerID);
        }
        // The freeze is checked before the intro ends, so the release seen later is a real change.
        Assert.All(level.Players, p => Assert.True(MultiplayerLevelManagerRemake.IsFrozen(p)));
        var intro = BattleIntroAndOutro.Instance;
        Assert.True(intro.Intro);

        Assert.True(host.StepUntil(() => !intro.Intro, 600), "the intro ends");
        Assert.All(level.Players, p => Assert.False(MultiplayerLevelManagerRemake.IsFrozen(p)));
        Assert.Equal(4, Objects.FindObjectOfType<ScoreGameplayUI>()!._scoreAvatars.Count);

        Objects.FindObjectOfType<ArenaMatchFlow>()!.EndWithoutMode();
        var results = GameManagerRemake.InstanceRemake.GetPlayerGameplayData();
        // Four and not five: the stale entry added before loading must have been cleared on the
        // way.
        Assert.Equal(4, results.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(level.Players[i].GameObject.Name, results[i].GetCharacterName());
            // Same rather than equal: the result has to hold the character's own counter object.
            Assert.Same(level.Players[i].GetComponent<CharacterActionCounter>()!.GetActionCounter(), results[i].GetActionCounter());
        }
        Assert.All(level.Players, p => Assert.True(MultiplayerLevelManagerRemake.IsFrozen(p)));
    }

    /// <summary>
    /// Turns an action into a using declaration, so it runs when the test leaves its scope.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
