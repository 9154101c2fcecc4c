/*
 * Looks up scoreboards by exact id in scoreboardList, the first match winning; the default one is
 * found only if it is listed there too.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>The results scoreboards.</summary>
public sealed class ScoreboardStorage : VTSingleton<ScoreboardStorage>
{
    public Scoreboard defaultScoreboard = new();
    public List<Scoreboard> scoreboardList = new();

    public Sprite? GetSprite(string? id) => GetScoreboard(id)?.sprite;

    /// <summary>
    /// Returns the whole entry, so a caller can read UseBlackText as well as the picture.
    /// </summary>
    public Scoreboard? GetScoreboard(string? id)
    {
        foreach (var s in scoreboardList)
            if (s.scoreboardId == id) return s;
        return null;
    }

    public string GetDefaultScoreboardId() => defaultScoreboard.scoreboardId;

    public void AddScoreboard(Scoreboard scoreboard)
    {
        if (!scoreboardList.Contains(scoreboard)) scoreboardList.Add(scoreboard);
    }
}
