/*
 * Runs a whole offline bomb match on a headless host and checks when the curtain, the tips, the
 * score rows and the results appear. Handlers on static events write each moment into one list
 * with the engine time, and the test steps the host until the entry it needs is there. The checks
 * follow the order of the match: first opening, first round, reopening, final outro, results.
 * Delays are the differences between recorded times, so frame counts do not matter to them.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tests.BombMode;

public sealed class BombModeUITests
{
    [Fact]
    public void The_tips_leave_as_the_curtain_opens_rounds_close_and_reopen_it_and_the_won_match_closes_it_after_the_outro_for_the_results()
    {
        using var scope = new ModeScope(GameMode.Modes.Bomb);
        var events = new List<(string What, double At)>();
        var host = new HeadlessHost();
        // Engine time, not wall time, so the recorded moments do not depend on how fast the test
        // runs.
        double Now() => host.Runtime.Time.Time;
        // The handlers are kept in variables because the same delegates are needed to unsubscribe
        // at the end.
        Transition.TransitionComplete opened = () => events.Add(("opened", Now())), closed = () => events.Add(("closed", Now()));
        Action round = () => events.Add(("round", Now())), outro = () => events.Add(("outro", Now()));
        Transition.OnOpeningTransitionComplete += opened;
        Transition.OnClosingTransitionComplete += closed;
        ModeManager.OnRoundComplete += round;
        LevelIntroAndOutro.OnLevelOutroComplete += outro;
        try
        {
            host.Runtime.MakeCurrent();
            ContentScenes.InstallContent();
            ContentScenes.Register(host.Runtime.Scenes.Catalogue);
            host.Runtime.Scenes.LoadScene(HauntedHouseArenaScene.Name);
            host.Step(2);
            var mode = Objects.FindObjectOfType<BombModeManager>()!;
            var display = Objects.FindObjectOfType<BombModeUI>()!;
            // Short bombs keep the match within the step limits below, which are written as 60
            // steps for each second.
            mode._bombMinDuration = 2;
            mode._bombMaxDuration = 4;
            Assert.Equal(4, display._scoreGameplayUI!._scoreAvatars.Count);
            // Each row needs one mark per point required to win, lit or not.
            Assert.All(display._scoreGameplayUI._scoreAvatars, row => Assert.Equal(mode.GetWinPoint(), row._filledScoreList.Count));
            Assert.Equal("Round 1", display.bombRound!.Text);
            Assert.True(display.modeTipsLayout!.ActiveSelf, "the tips show over the covered arena");

            // The match starts at once offline; the tips still get their time before the curtain lifts.
            Assert.True(host.StepUntil(() => events.Exists(e => e.What == "opened"), 60 * 5), "the curtain opens");
            Assert.True(events.Find(e => e.What == "opened").At >= ModeManagerUI.TipsReadSeconds);
            // Gives the tips half a second after the opening to disappear.
            host.StepSeconds(0.5f);
            Assert.False(display.modeTipsLayout.ActiveSelf);

            Assert.True(host.StepUntil(() => events.Exists(e => e.What == "round"), 60 * 120), "a round ends");
            Assert.Equal("Round 2", display.bombRound.Text);
            // The first opening is already in the list, so the reopening is the second entry.
            Assert.True(host.StepUntil(() => events.FindAll(e => e.What == "opened").Count == 2, 60 * 10), "the curtain reopens");
            double roundAt = events.Find(e => e.What == "round").At;
            // The arena starts out covered without a recorded closing, so the first closing in the
            // list belongs to the first round.
            double closedAt = events.Find(e => e.What == "closed").At;
            // The closing may come up to 0.7 s after the delay, which leaves room for the
            // curtain's own movement. The reopening is measured in the same way from that closing.
            Assert.InRange(closedAt - roundAt, BombModeUI.RoundCurtainDelay, BombModeUI.RoundCurtainDelay + 0.7);
            Assert.InRange(events.FindLast(e => e.What == "opened").At - closedAt, BombModeUI.RoundCurtainDelay, BombModeUI.RoundCurtainDelay + 0.7);
            // After one round exactly one player has a point; Single fails if there are none or
            // several.
            var survivor = mode.players.Single(p => p.GetComponent<CharacterActionCounter>()!.GetSurvivePointCounter() == 1);
            var row = display._scoreGameplayUI._scoreAvatars.Single(r => r.GetCharacterName() == survivor.GameObject.Name);
            // Two marks with the first one lit: one point won out of the two needed.
            Assert.Equal(new[] { true, false }, row._filledScoreList.Select(p => p.ActiveSelf));

            Assert.True(host.StepUntil(() => scope.Completed.Count > 0, 60 * 600), "the match ends");
            Assert.True(host.StepUntil(() => host.Runtime.Scenes.IsLoaded(GameRankScene.Name), 60 * 10), "the results load");
            double outroAt = events.FindLast(e => e.What == "outro").At;
            // The last entries are used here because earlier rounds have closed the curtain too.
            Assert.InRange(events.FindLast(e => e.What == "closed").At - outroAt, ModeManagerUI.ClosingDelay, ModeManagerUI.ClosingDelay + 0.7);
            // The curtain that ends the match is not followed by another round.
            Assert.Equal(events.FindAll(e => e.What == "round").Count + 1, events.FindAll(e => e.What == "opened").Count);
        }
        finally
        {
            // The events are static and outlive this host, so handlers left behind would go on
            // running in later tests.
            Transition.OnOpeningTransitionComplete -= opened;
            Transition.OnClosingTransitionComplete -= closed;
            ModeManager.OnRoundComplete -= round;
            LevelIntroAndOutro.OnLevelOutroComplete -= outro;
        }
    }
}
