using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>
/// Saves the player record and reports, once, whether the store committed it: claims and purchases show their
/// success only then. A save that never reaches the store, fails, or takes too long reports a failure.
/// </summary>
public static class SaveConfirmation
{
    public const float TimeoutSeconds = 15f;

    public static IEnumerator Save(Action onCommitted, Action onFailed)
    {
        bool committed = false;
        void OnSuccess() => committed = true;
        SaveManager.SaveGameSuccess += OnSuccess;
        float started = Time.RealTimeSinceStart;
        try
        {
            SaveManager.SaveData();
            while (SaveManager.HasUnsavedWork && Time.RealTimeSinceStart - started < TimeoutSeconds) yield return null;
        }
        finally
        {
            SaveManager.SaveGameSuccess -= OnSuccess;
        }
        // Only a commit with no write behind it, and no later failure, holds this record.
        if (committed && !SaveManager.HasUnsavedWork && !SaveManager.LastWriteFailed) onCommitted();
        else
        {
            Log.Warning("The claim is kept in memory; the store has not confirmed it yet.");
            onFailed();
        }
    }
}
