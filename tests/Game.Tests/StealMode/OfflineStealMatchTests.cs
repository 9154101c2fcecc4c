/*
 * Plays whole offline steal matches with four players through StealMatch, from the frozen intro to
 * the recorded results and the rank scene. Each test runs the intro, hands out letters directly
 * and steps the host past the moment of interest. The three tests cover the ways the clock can go:
 * a completed name ends the match early, the 60 s run out, or a broken name puts the match clock
 * back.
 */
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Tests.StealMode;

public sealed class OfflineStealMatchTests
{
    [Fact]
    public void A_four_player_match_runs_from_the_intro_to_a_winner_with_letters_as_points_and_loads_the_rank_scene()
    {
        using var match = new StealMatch();
        Assert.Equal(4, match.Level.Players.Count);
        Assert.All(match.Level.Players, p => Assert.True(MultiplayerLevelManagerRemake.IsFrozen(p)));
        Assert.Equal("60", match.Display.TopText);

        match.RunIntro();
        var players = match.Players;
        Assert.All(players, p => Assert.NotNull(p.GetComponent<StealStomp>()));
        Assert.All(players, p => Assert.Equal(p.GameObject.Name.ToUpperInvariant(), StealMatch.Names(p).CompleteName));
        Assert.True(match.Display.TopShown);

        // Two letters for one player, one for another; the third completes its name.
        var first = players[0];
        StealMatch.Give(first, StealMatch.Names(first).CompleteName[..2]);
        StealMatch.Give(players[1], StealMatch.Names(players[1]).CompleteName[..1]);
        match.Host.StepSeconds(3f);
        StealMatch.Complete(players[2]);
        // The manager needs a frame to notice the finished name and swap the top timer for the
        // middle one.
        match.Host.Step(2);
        Assert.True(match.Manager.IsNameCompleteCountdown);
        Assert.True(match.Display.MidShown);
        Assert.False(match.Display.TopShown);
        Assert.Equal("5", match.Display.MidText);

        // 4.5 s is short of the 5 s countdown and 5.5 s is past it, so the end must fall in
        // between.
        match.Host.StepSeconds(4.5f);
        Assert.Equal(0, match.ModeCompletes);
        match.Host.StepSeconds(1f);
        Assert.Equal(1, match.ModeCompletes);
        Assert.True(match.Manager.modeComplete);
        Assert.All(players, p => Assert.True(MultiplayerLevelManagerRemake.IsFrozen(p)));
        Assert.False(match.Display.TopShown || match.Display.MidShown);

        var results = Nettlerun.Game.Match.GameManagerRemake.InstanceRemake.GetPlayerGameplayData();
        Assert.Equal(match.ResultsBefore + 4, results.Count);
        // The letters a player holds are its points. They are keyed by object name because the
        // results are looked up by character name below, which relies on the four names being
        // different.
        var points = players.ToDictionary(p => p.GameObject.Name, p => StealMatch.Names(p).NameLength());
        Assert.Equal(StealMatch.Names(players[2]).CompleteName.Length, points[players[2].GameObject.Name]);
        for (int i = 0; i < 4; i++)
        {
            // Results from earlier matches stay in the game manager's list, so this match's four
            // start at ResultsBefore. Their order is not assumed; each is matched by name.
            var result = results[match.ResultsBefore + i];
            Assert.Equal(points[result.GetCharacterName()], result.GetActionCounter().GetNamePointCounter());
        }

        Assert.True(match.Host.StepUntil(() => match.RankLoaded, 600), "the rank scene loads after the outro");
        // Checked again after the outro, since the end of the mode must not be raised a second
        // time on the way to the rank scene.
        Assert.Equal(1, match.ModeCompletes);
    }

    [Fact]
    public void Without_a_complete_name_the_sixty_second_clock_ends_the_match()
    {
        using var match = new StealMatch();
        match.RunIntro();
        StealMatch.Give(match.Players[3], StealMatch.Names(match.Players[3]).CompleteName[..1]);
        // The display still shows the last whole second at 59.5 s; 0.7 s more makes 60.2 s, just
        // past the end.
        match.Host.StepSeconds(59.5f);
        Assert.Equal(0, match.ModeCompletes);
        Assert.Equal("1", match.Display.TopText);
        match.Host.StepSeconds(0.7f);
        Assert.Equal(1, match.ModeCompletes);
        // Letters count even when nobody finished a name: one letter is worth 1 point and none is
        // worth 0.
        Assert.Equal(1, match.Players[3].GetComponent<CharacterActionCounter>()!.GetActionCounter().GetNamePointCounter());
        Assert.Equal(0, match.Players[0].GetComponent<CharacterActionCounter>()!.GetActionCounter().GetNamePointCounter());
    }

    [Fact]
    public void A_broken_complete_name_resumes_the_match_clock_where_it_stopped()
    {
        using var match = new StealMatch();
        match.RunIntro();
        match.Host.StepSeconds(18.2f);
        // Read before the completion, so the exact comparison after the break shows that the 2 s
        // of countdown took nothing from the match clock.
        float saved = match.Manager.GetCurrentTime();
        var complete = match.Players[1];
        StealMatch.Complete(complete);
        match.Host.Step(2);
        Assert.True(match.Manager.IsNameCompleteCountdown);
        match.Host.StepSeconds(2f);

        // The only names that may be robbed now are complete ones.
        Assert.True(complete.GetComponent<StealStomp>()!.CanSteal);
        Assert.False(match.Players[0].GetComponent<StealStomp>()!.CanSteal);
        // Takes away the first letter of the only complete name. With no complete name left, the
        // clock resumes and incomplete names may be robbed again.
        StealMatch.Names(complete).StealName(0);
        match.Host.Step(2);

        Assert.False(match.Manager.IsNameCompleteCountdown);
        Assert.Equal(saved, match.Manager.GetCurrentTime());
        Assert.True(match.Display.TopShown);
        Assert.False(match.Display.MidShown);
        Assert.True(match.Players[0].GetComponent<StealStomp>()!.CanSteal);
        // Long enough for the 5 s countdown to have run out, so an end count of 0 shows that it
        // was really cancelled.
        match.Host.StepSeconds(10f);
        Assert.Equal(0, match.ModeCompletes);
    }
}
