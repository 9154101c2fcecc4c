using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Startup;

/// <summary>Button helper: loads a scene (the game unpaused first) or quits.</summary>
public sealed class LoadLevel : Behaviour
{
    public void LoadScene(string sceneName)
    {
        UnPause(Runtime);
        Runtime.Scenes.LoadScene(sceneName);
    }

    public void ExitGame() => Runtime.QuitRequested = true;

    /// <summary>
    /// Asks the kit's game manager to un-pause, so its pause screen and pause listeners are reset too; without a
    /// game manager nobody would answer, so the time scale is put back directly.
    /// </summary>
    internal static void UnPause(EngineRuntime runtime)
    {
        EventBus.Trigger(new EngineEvent(EngineEventTypes.UnPause));
        if (!GameManager.HasInstance) runtime.Time.TimeScale = 1f;
    }
}
