/*
 * Starts a steal match with three idle humans and one bot, then places a wanted letter near the
 * bot and checks that it goes there and collects it. The host is stepped by hand instead of
 * playing the match out. Order matters: the bot must be running before its name and agent are
 * read, and a rival must hold more letters before the pickup appears, so that there is a chase to
 * leave.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Game.Ai.Simulation;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>The steal tree in the city arena: one bot among three idle players.</summary>
public sealed class StealTreeTests
{
    [Fact]
    public void A_bot_leaves_its_chase_for_a_letter_pickup_close_by_and_collects_it()
    {
        using var scope = new FlowScope();
        using var simulator = new MatchSimulator(new MatchSettings(GameMode.Modes.Steal, 5) { Humans = 3 });
        var host = simulator.Host;
        AIScript? brain = null;
        // The pattern also rejects null, so this waits both for a bot to exist and for its letter
        // mode to be on.
        Assert.True(host.StepUntil(() => (brain = Objects.FindObjectOfType<AIScript>()) is { letterMode.Enabled: true }, 1200), "the bots start");
        host.Step(60);
        var bot = brain!.Character;
        var names = bot.GameObject.GetComponent<NameSystem>()!;
        var agent = brain.GetComponent<NavAgent>()!;

        // A player holding more letters than the bot tops its queue.
        var human = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!.Players.First(p => p.CharacterType == Character.CharacterTypes.Player).GetComponent<NameSystem>()!;
        human.CompareLetter(human.CompleteName[0].ToString());

        // A letter the bot's name wants, on the navigation a few steps away.
        var at = new Vector2(bot.Position.X, bot.Position.Y);
        // Probes 4 units along x, towards zero: from x = 6 at 2, from x = -6 at -2.
        Assert.True(agent.TryGetClosestPoint(at + new Vector2(at.X > 0 ? -4 : 4, 0), 3, out var point), "ground beside the bot");
        string letter = names.CompleteName[0].ToString();
        var pickup = Objects.Instantiate(LetterTemplates.PickupPath, new Vector3(point.Position.X, point.Position.Y + 0.4f, 0))!.GetComponent<LetterController>()!;
        pickup.SetLetter(letter);

        Assert.True(host.StepUntil(() => brain.target == pickup.Transform, 30), "the bot goes for the letter");
        Assert.True(host.StepUntil(() => pickup.PickedUp, 8 * 60), "the letter is taken before it vanishes");
        Assert.Contains(letter, names.CurrentLetterList, StringComparer.OrdinalIgnoreCase);
    }
}
