/*
 * Pairs an award's name and description with a test that picks its winner from a ranked list of
 * results. The constructor fills a table from MethodOption to test method, and CheckRequirement
 * runs the one that _requirement selects. The CheckHighest tests share Highest, which compares a
 * single counter across the results. A test that finds a winner also stores the winning value in
 * _score, so GetScore should be read after CheckRequirement has returned a result.
 */
namespace Nettlerun.Game.Match;

/// <summary>An end-of-match award: its name, the line under it, and the test that picks who earns it.</summary>
public sealed class Title
{
    public enum MethodOption
    {
        CheckHighestStomp = 0,
        CheckHighestFall = 1,
        CheckHighestStomped = 2,
        CheckHighestStompBox = 3,
        CheckHighestBombTagged = 4,
        CheckHighestDestroyChest = 5,
        CheckHighestStealGrail = 6,
        CheckHaveNoScore = 7,
    }

    public string titleName;
    public string description;
    public MethodOption _requirement;
    /// <summary>
    /// Held per instance because the delegates are bound to this title, whose _score they write.
    /// </summary>
    private readonly Dictionary<MethodOption, Func<IReadOnlyList<ITitleCandidate>, ITitleCandidate?>> _methodList = new();
    /// <summary>
    /// Starts as the constructor's score and is overwritten by a test that finds a winner; a test
    /// that finds none leaves the previous value in place.
    /// </summary>
    public int _score;

    public Title(string titleName, string description, MethodOption requirement, int score = 0)
    {
        this.titleName = titleName;
        this.description = description;
        _requirement = requirement;
        _score = score;
        InitializeMethod();
    }

    public void InitializeMethod()
    {
        _methodList.Clear();
        _methodList[MethodOption.CheckHighestStomp] = CheckHighestStomp;
        _methodList[MethodOption.CheckHighestFall] = CheckHighestFall;
        _methodList[MethodOption.CheckHighestStomped] = CheckHighestStomped;
        _methodList[MethodOption.CheckHighestStompBox] = CheckHighestStompBox;
        _methodList[MethodOption.CheckHighestBombTagged] = CheckHighestBombTagged;
        _methodList[MethodOption.CheckHighestDestroyChest] = CheckHighestDestroyChest;
        _methodList[MethodOption.CheckHighestStealGrail] = CheckHighestStealGrail;
        _methodList[MethodOption.CheckHaveNoScore] = CheckHaveNoScore;
    }

    public string GetTitleName() => titleName;

    public string GetTitleDescription() => description;

    public int GetScore() => _score;

    /// <summary>The result that earns this title among the given ones (best place first), or none.</summary>
    public T? CheckRequirement<T>(IReadOnlyList<T> results) where T : class, ITitleCandidate
        => _methodList.TryGetValue(_requirement, out var test) ? (T?)test(results) : null;

    public ITitleCandidate? CheckHighestStomp(IReadOnlyList<ITitleCandidate> results) => Highest(results, static c => c.GetStompCounter());

    public ITitleCandidate? CheckHighestFall(IReadOnlyList<ITitleCandidate> results) => Highest(results, static c => c.GetFallCounter());

    public ITitleCandidate? CheckHighestStomped(IReadOnlyList<ITitleCandidate> results) => Highest(results, static c => c.GetStompedCounter());

    public ITitleCandidate? CheckHighestStompBox(IReadOnlyList<ITitleCandidate> results) => Highest(results, static c => c.GetDestroyBoxCounter());

    public ITitleCandidate? CheckHighestBombTagged(IReadOnlyList<ITitleCandidate> results) => Highest(results, static c => c.GetBombTaggedCounter());

    public ITitleCandidate? CheckHighestDestroyChest(IReadOnlyList<ITitleCandidate> results) => Highest(results, static c => c.GetDestroyChestCounter());

    public ITitleCandidate? CheckHighestStealGrail(IReadOnlyList<ITitleCandidate> results) => Highest(results, static c => c.GetStealGrailCounter());

    /// <summary>The first result without a single stomp, fall, pass, break or theft.</summary>
    public ITitleCandidate? CheckHaveNoScore(IReadOnlyList<ITitleCandidate> results)
    {
        foreach (var result in results)
        {
            var c = result.GetActionCounter();
            // All seven counters must be 0. The name points that StealRankManager ranks by are not
            // part of the test, so a player who has only those can still be picked.
            if (c.GetBombTaggedCounter() != 0 || c.GetStompCounter() != 0 || c.GetFallCounter() != 0 || c.GetStompedCounter() != 0
                || c.GetDestroyBoxCounter() != 0 || c.GetDestroyChestCounter() != 0 || c.GetStealGrailCounter() != 0) continue;
            _score = 0;
            return result;
        }
        return null;
    }

    // The list is the ranking, so a tie on the statistic goes to the better-placed player.
    private ITitleCandidate? Highest(IReadOnlyList<ITitleCandidate> results, Func<ActionCounter, int> counter)
    {
        // Starting at 0 with a strict comparison means a counter of 0 cannot win, so an award
        // nobody earned gives null. With counters 2, 5, 5 in ranking order, 2 becomes max, the
        // first 5 replaces it, the second 5 is skipped, and _score ends as 5.
        int max = 0;
        ITitleCandidate? winner = null;
        foreach (var result in results)
        {
            int value = counter(result.GetActionCounter());
            if (value <= max) continue;
            max = value;
            winner = result;
        }
        if (winner is null) return null;
        _score = max;
        return winner;
    }

    public override string ToString() => titleName;
}
