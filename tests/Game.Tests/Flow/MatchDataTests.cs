/*
 * Covers the path of match data from a running match to the results, and the score strip shown
 * during play. PlayerGameplayDataHandler keeps a temporary record for each character and copies
 * the records to GameManagerRemake when the match ends or SetPlayerGameplayData is called. The
 * action counters are passed on by reference, so results go on following the live characters. The
 * strip tests use hand-built rows and pips in place of the real prefabs, because only the lit
 * state matters there.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Flow;

public sealed class MatchDataTests
{
    /// <summary>
    /// A host with content installed and a lone handler: enough to record characters without
    /// loading an arena.
    /// </summary>
    private sealed class Arena
    {
        public Arena()
        {
            // This has to come first, since the content and the handler's object are created in
            // the current runtime.
            Host.Runtime.MakeCurrent();
            ContentScenes.InstallContent();
            Handler = new GameObject("Match").AddComponent<PlayerGameplayDataHandler>();
        }

        public HeadlessHost Host { get; } = new();

        public PlayerGameplayDataHandler Handler { get; }

        /// <summary>
        /// Switches back to this arena's runtime before instantiating, so the character lands here
        /// even if a test made another host current.
        /// </summary>
        public Character Character(int rosterIndex)
        {
            Host.Runtime.MakeCurrent();
            return Objects.Instantiate(CharacterTemplates.Folder + CharacterTemplates.Roster[rosterIndex].charName, System.Numerics.Vector3.Zero)!.GetComponent<Character>()!;
        }
    }

    private static ActionCounter Counter(Character c) => c.GetComponent<CharacterActionCounter>()!.GetActionCounter();

    [Fact]
    public void Results_keep_record_order_and_share_the_live_counters()
    {
        using var scope = new FlowScope();
        var arena = new Arena();
        var game = GameManagerRemake.InstanceRemake;
        // Starts from an empty result list, so the counts below come from this test alone.
        game.ClearPlayerGameplayData();
        // Name prefix and owner's actor number. The two bots share number 0, so order and
        // character name, not the owner, tell the records apart.
        var kinds = new[] { ("Bot", 0), ("Ann", 1), ("Bot", 0), ("Ben", 2) };
        var characters = new List<Character>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var c = arena.Character(i);
            characters.Add(c);
            arena.Handler.AddTempPlayerGameplayData(c, c.GameObject.Name, "cos" + i, "pil", "board", "ava", "frame", kinds[i].Item1 + i, kinds[i].Item2);
        }
        Counter(characters[1]).IncreaseStompCounter();

        arena.Handler.SetPlayerGameplayData();
        // Counted after the results were stored, yet expected in them below: the results hold the
        // counter itself, not a snapshot.
        Counter(characters[3]).IncreaseFallCounter();

        var results = game.GetPlayerGameplayData();
        // Repeated calls return the same list, which is why the later count of 8 can be read from
        // this variable.
        Assert.Same(results, game.GetPlayerGameplayData());
        Assert.Equal(characters.Select(c => c.GameObject.Name), results.Select(r => r.GetCharacterName()));
        Assert.Equal(new[] { 0, 1, 0, 2 }, results.Select(r => r.GetOwnerActorNum()));
        Assert.Equal(new[] { 0, 1, 0, 0 }, results.Select(r => r.GetActionCounter()!.stomp));
        Assert.Equal(1, results[3].GetActionCounter()!.fall);
        Assert.Equal("cos2", results[2].GetCostumeId());

        // Storing again appends the four records once more, 4 + 4 = 8; nothing is replaced until
        // the list is cleared.
        arena.Handler.SetPlayerGameplayData();
        Assert.Equal(8, results.Count);
        game.ClearPlayerGameplayData();
        Assert.Empty(game.GetPlayerGameplayData());
    }

    [Fact]
    public void A_character_without_a_record_gets_the_empty_record_and_removing_it_removes_nothing()
    {
        using var scope = new FlowScope();
        var arena = new Arena();
        var recorded = arena.Character(0);
        arena.Handler.AddTempPlayerGameplayData(recorded, "A", "", "", "", "", "", "Ann", 1);
        var stranger = arena.Character(1);

        // An unknown character yields a record with a null character and owner 0, so callers have
        // to look at the fields to notice the miss.
        var empty = arena.Handler.GetTempPlayerGameplayData(stranger);
        Assert.Null(empty._character);
        Assert.Equal(0, empty._ownerActorNum);
        // The stranger matches no record, so Ann's entry must survive this call.
        arena.Handler.RemoveTempPlayerGameplayData(stranger);
        Assert.Single(arena.Handler.GetListTempPlayerGameplayData());
        arena.Handler.RemoveTempPlayerGameplayData(recorded);
        Assert.Empty(arena.Handler.GetListTempPlayerGameplayData());
    }

    [Fact]
    public void A_match_end_raised_in_another_engine_is_not_this_handler_s()
    {
        using var scope = new FlowScope();
        var arena = new Arena();
        arena.Handler.AddTempPlayerGameplayData(arena.Character(0), "A", "", "", "", "", "", "Ann", 1);
        arena.Host.Step();
        // Fetched while the arena's runtime is current and kept, so both checks below read this
        // engine's state whichever host is current by then.
        var game = GameManagerRemake.InstanceRemake;
        game.ClearPlayerGameplayData();
        var other = new HeadlessHost();
        other.Runtime.MakeCurrent();
        // Raised while the other host is current, so the handler, which belongs to the arena's
        // runtime, must not store anything.
        ModeManager.RaiseModeCompleteWithoutMode();
        arena.Host.Runtime.MakeCurrent();
        Assert.Empty(game.GetPlayerGameplayData());
        // The same call with the arena's runtime current stores Ann's one record.
        ModeManager.RaiseModeCompleteWithoutMode();
        Assert.Single(game.GetPlayerGameplayData());
    }

    /// <summary>
    /// Builds a strip with one row per name and three pips per row. The factories stand where
    /// prefabs would be, and the records carry no character because rows are found by name.
    /// </summary>
    private static (ScoreGameplayUI Strip, HeadlessHost Host) Strip(params string[] names)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var strip = new GameObject("Strip").AddComponent<ScoreGameplayUI>();
        strip._prefabAvatar = parent =>
        {
            var row = new GameObject("Row");
            row.Transform.SetParent(parent, false);
            var avatar = row.AddComponent<ScoreAvatar>();
            avatar._prefabScore = pipParent =>
            {
                var pip = new GameObject("Pip");
                pip.Transform.SetParent(pipParent, false);
                var filled = new GameObject("Filled");
                filled.Transform.SetParent(pip.Transform, false);
                // A pip starts dark; its Filled child being active is what Lit reads as lit.
                filled.SetActive(false);
                return pip;
            };
            return avatar;
        };
        var records = names.Select(n => new PlayerGameplayDataHandler.TempPlayerGameplayData(null, null, n, "", "", "", "", "", n, 1)).ToList();
        strip.InstantiateAvatar(records, 3);
        return (strip, host);
    }

    /// <summary>
    /// Single makes the lookup fail if a name has no row or more than one.
    /// </summary>
    private static bool[] Lit(ScoreGameplayUI strip, string name)
        => strip._scoreAvatars.Single(r => r._characterName == name)._filledScoreList.Select(p => p.ActiveSelf).ToArray();

    /// <summary>
    /// A score s lights pip number s alone, at index s - 1, and does not fill the ones before it: 2
    /// by itself gives dark, lit, dark. Scores outside 1 to 3, such as 0 and 7, light nothing, and
    /// going back from 2 to 1 leaves the second pip lit.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { false, false, false })]
    [InlineData(new[] { 0 }, new[] { false, false, false })]
    [InlineData(new[] { 1, 2 }, new[] { true, true, false })]
    [InlineData(new[] { 1, 2, 1 }, new[] { true, true, false })]
    [InlineData(new[] { 2 }, new[] { false, true, false })]
    [InlineData(new[] { 3, 7 }, new[] { false, false, true })]
    public void Score_pips_light_the_pip_of_each_score_and_never_go_out(int[] scores, bool[] expected)
    {
        var (strip, _) = Strip("A", "B");
        foreach (var s in scores) strip.UpdateScore(s, "A");
        Assert.Equal(expected, Lit(strip, "A"));
        // The other row must stay dark, since a score is meant for one name only.
        Assert.Equal(new[] { false, false, false }, Lit(strip, "B"));
        Assert.Equal(2, strip._scoreAvatars.Count);
        Assert.All(strip._scoreAvatars, r => Assert.Equal(3, r._filledScoreList.Count));
    }

    [Fact]
    public void A_removed_row_stays_listed_and_ignores_later_scores()
    {
        var (strip, host) = Strip("A", "B");
        // A name without a row must be accepted quietly.
        strip.RemoveAvatar("Nobody");
        strip.RemoveAvatar("A");
        // This score arrives after the removal but before the next step, the one below after the
        // row is destroyed; neither may throw.
        strip.UpdateScore(1, "A");
        host.Step();
        // The destroyed row keeps its place in the list, so B stays at index 1.
        Assert.Equal(2, strip._scoreAvatars.Count);
        Assert.True(strip._scoreAvatars[0].GameObject.IsDestroyed);
        Assert.False(strip._scoreAvatars[1].GameObject.IsDestroyed);
        strip.UpdateScore(1, "A");
        strip.RemoveAvatar("A");
    }
}
