/*
 * Stands in for the player name store, answering at once or queuing each answer until the test
 * releases it by index. Errors are never reported.
 */
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>A store whose other players hold some names; answers wait until <see cref="Answer"/> unless immediate.</summary>
internal sealed class FakePlayerNames : IPlayerNames
{
    public HashSet<string> Others { get; } = new(StringComparer.OrdinalIgnoreCase);

    public bool Immediate { get; set; } = true;

    public bool ClaimRefused { get; set; }

    public List<string> Claims { get; } = new();

    public List<Action> Pending { get; } = new();

    /// <summary>
    /// Others is read when the answer runs, not when it is asked, so a name taken meanwhile counts.
    /// </summary>
    public void IsPlayerNameAvailable(string playerName, Action<bool, string> onAnswer, Action<string> onError)
        => Run(() => onAnswer(!Others.Contains(playerName), playerName));

    public void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string> onError)
    {
        Claims.Add(playerName);
        Run(() => onAnswer(!ClaimRefused && !Others.Contains(playerName)));
    }

    public void Answer(int index)
    {
        var answer = Pending[index];
        // Removed before it runs, so an answer that queues another request leaves the list
        // consistent.
        Pending.RemoveAt(index);
        answer();
    }

    private void Run(Action answer)
    {
        if (Immediate) answer();
        else Pending.Add(answer);
    }
}
