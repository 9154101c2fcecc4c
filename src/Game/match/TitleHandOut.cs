using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>
/// Hands the end-of-match titles out place by place, best place first: titles are drawn at random until one
/// fits the best player not yet placed; after as many misses as there are titles that player gets the
/// alternative title. One try per frame.
/// </summary>
public sealed class TitleHandOut<T> where T : class, ITitleCandidate
{
    private readonly GameRandom random;
    private readonly Action<T, Title> assignPodium;

    public TitleHandOut(List<Title> titles, Title alternativeTitle, List<T> sortedRankData, GameRandom random, Action<T, Title> assignPodium)
    {
        this.titles = titles;
        this.alternativeTitle = alternativeTitle;
        this.sortedRankData = sortedRankData;
        this.random = random;
        this.assignPodium = assignPodium;
    }

    public readonly List<Title> titles;
    public readonly Title alternativeTitle;

    /// <summary>The players not yet placed, best first; empty once every place is handed out.</summary>
    public readonly List<T> sortedRankData;

    public List<Title> tempTitles = new();

    /// <summary>Draws each try's title in place of <see cref="PickTitle"/> when set.</summary>
    public Func<Title>? Picker { get; set; }

    public Title PickTitle()
    {
        var title = tempTitles[random.Range(0, tempTitles.Count)];
        Log.Info("Picked Title : " + title);
        return title;
    }

    /// <summary>The hand-out; <paramref name="beforeHandOut"/> runs first, while every result is still in the list.</summary>
    public IEnumerator AssignTitle(CancellationToken cancellation, Action? beforeHandOut = null)
    {
        int placed = 0;
        int total = sortedRankData.Count;
        int tries = 0;
        beforeHandOut?.Invoke();
        tempTitles = new List<Title>(titles);
        while (placed < total)
        {
            if (cancellation.IsCancellationRequested) yield break;
            var title = Picker?.Invoke() ?? PickTitle();
            var candidate = title.CheckRequirement(sortedRankData);
            tries++;
            if (candidate is not null && candidate == sortedRankData[0])
            {
                Place(candidate, title);
                tries = 0;
                placed++;
            }
            else if (tries == titles.Count)
            {
                Place(sortedRankData[0], alternativeTitle);
                tries = 0;
                placed++;
            }
            else tempTitles.Remove(title);
            yield return null;
        }
    }

    private void Place(T result, Title title)
    {
        assignPodium(result, title);
        sortedRankData.Remove(result);
        tempTitles = new List<Title>(titles);
    }
}
