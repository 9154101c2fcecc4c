namespace Nettlerun.Game.Menu;

/// <summary>The level, experience and threshold the player card and the profile show.</summary>
public static class PlayerLevelText
{
    /// <summary>Level L, experience E and the threshold of catalogue level min(L, last); max at or past the last level.</summary>
    public static (int Level, int Exp, int Threshold, bool Max) Read()
    {
        var levels = Core.DataManager.GetServerData().Levels;
        var record = Core.DataManager.GetPlayerData();
        int count = levels?.Count ?? 0;
        int threshold = count > 0 ? levels![Math.Clamp(record.PlayerLevel, 0, count - 1)].Exp : 0;
        return (record.PlayerLevel, record.CurrentExp, threshold, record.PlayerLevel >= count - 1);
    }

    /// <summary>A zero threshold (no catalogue yet) shows an empty bar rather than a division by zero.</summary>
    public static float Fill(int exp, int threshold) => threshold > 0 ? Math.Clamp((float)exp / threshold, 0f, 1f) : 0f;
}
