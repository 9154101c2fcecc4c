/*
 * Lists scoreboard items and bundles; lookup scans for the first item with the id and gives null
 * without one, and adding skips only an instance already listed.
 */
namespace Nettlerun.Game.Core;

/// <summary>The scoreboards for sale.</summary>
public sealed class ScoreboardProduct
{
    public List<ScoreboardItem> scoreboards = new();
    public List<Bundle> bundleCostumes = new();

    public ScoreboardItem? GetScoreboard(string? scoreboardId)
    {
        foreach (var item in scoreboards)
            if (item.scoreboard.scoreboardId == scoreboardId) return item;
        return null;
    }

    public void AddScoreboard(ScoreboardItem item)
    {
        if (!scoreboards.Contains(item)) scoreboards.Add(item);
    }
}
