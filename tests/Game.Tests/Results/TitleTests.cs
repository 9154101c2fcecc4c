/*
 * Checks how titles are matched to ranked players after a match. A Title searches a ranking for
 * the player whose ActionCounter meets its test and keeps the score it found. TitleHandOut runs as
 * a routine that draws titles at random for each place, reports each placement through a callback,
 * removes the placed player from sortedRankData and falls back to an alternative title. HandOut
 * drives that routine to its end and returns the placements for comparison. The last class checks
 * that RankManager draws through its overridable PickTitle.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Results;

public sealed class TitleTests
{
    private sealed class Result(string name) : ITitleCandidate
    {
        public string Name { get; } = name;

        public ActionCounter Counter { get; } = new();

        /// <summary>
        /// Returns the same counter each time, so a test can change the counts after building the
        /// list.
        /// </summary>
        public ActionCounter GetActionCounter() => Counter;

        public override string ToString() => Name;
    }

    private static List<Result> Results(params string[] names) => names.Select(n => new Result(n)).ToList();

    /// <summary>
    /// Pairs each test option with a setter for the one counter it should read, so the theory runs
    /// once per pair.
    /// </summary>
    public static TheoryData<Title.MethodOption, Action<ActionCounter, int>> Statistics => new()
    {
        { Title.MethodOption.CheckHighestStomp, (c, n) => c.stomp = n },
        { Title.MethodOption.CheckHighestFall, (c, n) => c.fall = n },
        { Title.MethodOption.CheckHighestStomped, (c, n) => c.stomped = n },
        { Title.MethodOption.CheckHighestStompBox, (c, n) => c.destroyBox = n },
        { Title.MethodOption.CheckHighestBombTagged, (c, n) => c.bombTagged = n },
        { Title.MethodOption.CheckHighestDestroyChest, (c, n) => c.destroyChest = n },
        { Title.MethodOption.CheckHighestStealGrail, (c, n) => c.stealGrail = n },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public void Each_highest_test_reads_its_own_counter_and_a_tie_goes_to_the_better_place(Title.MethodOption test, Action<ActionCounter, int> set)
    {
        var title = new Title("T", "D", test, score: 9);
        var list = Results("A", "B", "C");

        // With all counters at zero nobody qualifies, and the score stays at the 9 given to the
        // constructor.
        Assert.Null(title.CheckRequirement(list));
        Assert.Equal(9, title.GetScore());

        set(list[0].Counter, 3);
        set(list[1].Counter, 5);
        set(list[2].Counter, 5);
        // A different counter must not count for this test.
        list[0].Counter.namePoint = 50;
        list[0].Counter.survivePoint = 50;

        // B and C tie at 5, and B wins because it stands earlier in the list.
        Assert.Same(list[1], title.CheckRequirement(list));
        Assert.Equal(5, title.GetScore());
    }

    [Fact]
    public void The_no_score_test_finds_the_first_player_without_any_of_the_seven_counts()
    {
        var title = new Title("T", "D", Title.MethodOption.CheckHaveNoScore, score: 4);
        var list = Results("A", "B", "C");
        list[0].Counter.bombTagged = 1;
        // These three counters are not among the seven, so B still counts as having no score,
        // while A is ruled out by one bomb tag.
        list[1].Counter.namePoint = 7;
        list[1].Counter.missileTagged = 2;
        list[1].Counter.towerHealth = 3;

        Assert.Same(list[1], title.CheckRequirement(list));
        Assert.Equal(0, title.GetScore());

        list[1].Counter.stealGrail = 1;
        list[2].Counter.fall = 1;
        // Each player now has one of the seven counts: a bomb tag, a stolen grail and a fall.
        Assert.Null(title.CheckRequirement(list));
    }

    private static List<(string Player, string Title, int Score)> HandOut(List<Title> titles, List<Result> ranking, int seed, out int frames)
    {
        // The seed fixes the host's random source, so the same seed repeats the same draws.
        var host = new HeadlessHost(seed);
        host.Runtime.MakeCurrent();
        var placed = new List<(string, string, int)>();
        // The score is copied when the place is handed out, because the Title object is reused and
        // its next check overwrites it.
        var handOut = new TitleHandOut<Result>(titles, MatchTitles.GoodSport(), ranking, host.Runtime.Random, (r, t) => placed.Add((r.Name, t.GetTitleName(), t.GetScore())));
        var routine = handOut.AssignTitle(CancellationToken.None);
        frames = 0;
        while (routine.MoveNext()) frames++;
        // An empty list shows that every place was handed out.
        Assert.Empty(handOut.sortedRankData);
        return placed;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void The_better_player_holds_back_a_title_the_worse_one_earns_until_placed(int seed)
    {
        var ranking = Results("A", "B");
        ranking[0].Counter.stomp = 2;
        ranking[1].Counter.stomp = 6;
        ranking[1].Counter.fall = 1;

        var placed = HandOut(new List<Title> { MatchTitles.StompMaster(), MatchTitles.Butterfingers() }, ranking, seed, out _);

        // A cannot take the stomp title while B is unplaced and has no fall: the alternative title.
        Assert.Equal(("A", "Good Sport", 0), placed[0]);
        // Once A is placed, either title fits B.
        Assert.Equal("B", placed[1].Player);
        // B fits both titles, and the seed decides which is drawn first, so either is accepted.
        Assert.Contains(placed[1], new[] { ("B", "Stomp Master", 6), ("B", "Butterfingers", 1) });
    }

    [Fact]
    public void Titles_that_fit_nobody_take_one_frame_each_per_place_and_end_with_the_alternative()
    {
        // Everyone has a stomp and nothing else, so none of these four fits. Four tries for each
        // of three places make the 12 frames.
        var titles = new List<Title> { MatchTitles.HotPotato(), MatchTitles.ChestCracker(), MatchTitles.TrophyThief(), MatchTitles.TileBreaker() };
        var ranking = Results("A", "B", "C");
        foreach (var r in ranking) r.Counter.stomp = 1;

        var placed = HandOut(titles, ranking, 3, out int frames);

        Assert.Equal(new[] { "A", "B", "C" }, placed.Select(p => p.Player));
        Assert.All(placed, p => Assert.Equal("Good Sport", p.Title));
        Assert.Equal(12, frames);
    }

    [Fact]
    public void The_same_seed_gives_the_same_titles_and_one_title_can_go_to_several_places()
    {
        // Builds a new ranking for each run, so the second does not depend on what the first did
        // to its list.
        static List<Result> Ranking()
        {
            var ranking = Results("A", "B", "C", "D");
            ranking[0].Counter.stomp = 4;
            ranking[1].Counter.stomp = 3;
            ranking[2].Counter.stomp = 2;
            return ranking;
        }
        var titles = MatchTitles.ForMode(Nettlerun.Game.Core.GameMode.Modes.Steal);

        var first = HandOut(titles, Ranking(), 99, out _);
        var second = HandOut(titles, Ranking(), 99, out _);

        Assert.Equal(first, second);
        Assert.Equal(new[] { "A", "B", "C", "D" }, second.Select(p => p.Player));
        // With only stomps, the stomp title is the only fit for A, B and C; D, with nothing, is the pacifist.
        Assert.Equal(new[] { ("A", "Stomp Master", 4), ("B", "Stomp Master", 3), ("C", "Stomp Master", 2), ("D", "Pacifist", 0) }, second);
    }

    [Fact]
    public void A_cancelled_hand_out_stops_at_the_next_try_and_keeps_the_places_handed_out()
    {
        var host = new HeadlessHost(5);
        var ranking = Results("A", "B");
        var placed = new List<string>();
        using var cancel = new CancellationTokenSource();
        var handOut = new TitleHandOut<Result>(new List<Title> { MatchTitles.Pacifist() }, MatchTitles.GoodSport(), ranking, host.Runtime.Random, (r, _) => placed.Add(r.Name));
        var routine = handOut.AssignTitle(cancel.Token);

        // Neither player has any counts, so the first try places A and then yields.
        Assert.True(routine.MoveNext());
        cancel.Cancel();
        Assert.False(routine.MoveNext());
        Assert.Equal(new[] { "A" }, placed);
        // B was not reached before the cancel and stays in the list.
        Assert.Single(handOut.sortedRankData);
    }
}

public sealed class RankManagerTitleTests
{
    // A mode whose title draws go through its own pick.
    private sealed class PinnedRanks : RankManager
    {
        public Title? Pinned;
        public int Picks;

        /// <summary>
        /// A constant key will do, because the test fills sortedRankData itself with a single
        /// player.
        /// </summary>
        protected override int RankKey(ActionCounter counter) => 0;

        public override Title PickTitle()
        {
            // Counts each draw, whether the pinned title or the base class's own choice is
            // returned.
            Picks++;
            return Pinned ?? base.PickTitle();
        }
    }

    [Fact]
    public void The_hand_out_draws_through_the_ranks_own_pick()
    {
        var host = new HeadlessHost(1);
        host.Runtime.MakeCurrent();
        var ranks = new GameObject("Ranks").AddComponent<PinnedRanks>();
        ranks.titles = new List<Title> { MatchTitles.HotPotato(), MatchTitles.ChestCracker() };
        ranks.alternativeTitle = MatchTitles.GoodSport();
        var counter = new ActionCounter { stomp = 1 };
        ranks.sortedRankData = new List<PlayerGameplayData> { new(null, null, null, null, null, counter, "Dizer", "Ann", 1) };

        // A title that fits nobody: the place goes to the alternative after one try per title.
        ranks.Pinned = MatchTitles.HotPotato();
        var routine = ranks.AssignTitle();
        while (routine.MoveNext()) { }
        // The number of titles sets the number of tries, so two titles give two picks although the
        // pinned one comes back both times.
        Assert.Equal(2, ranks.Picks);
        Assert.Empty(ranks.sortedRankData);
    }
}
