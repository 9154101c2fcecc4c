using Nettlerun.Engine;

namespace Nettlerun.Game.Startup;

/// <summary>Button helper: loads a scene (the game unpaused first) or quits.</summary>
public sealed class LoadLevel : Behaviour
{
    public void LoadScene(string sceneName)
    {
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(sceneName);
    }

    public void ExitGame() => Runtime.QuitRequested = true;
}
