namespace Nettlerun.Platformer;

/// <summary>The level's screen overlays the kit switches: pause screen and time splash. The game draws them.</summary>
public class GUIManager : SceneSingleton<GUIManager>
{
    public bool PauseScreenVisible { get; protected set; }

    public bool TimeSplashVisible { get; protected set; }

    public event Action<bool>? PauseScreenChanged;

    public event Action<bool>? TimeSplashChanged;

    public virtual void SetPauseScreen(bool state)
    {
        PauseScreenVisible = state;
        PauseScreenChanged?.Invoke(state);
    }

    /// <summary>The overlay shown while time is slowed.</summary>
    public virtual void SetTimeSplash(bool state)
    {
        TimeSplashVisible = state;
        TimeSplashChanged?.Invoke(state);
    }
}
