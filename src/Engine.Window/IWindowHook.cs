namespace Nettlerun.Engine.Window;

/// <summary>
/// A backend service that lives with the window (audio playback, for one): opened after the window,
/// called once per frame after the engine's tick, closed before the window goes.
/// </summary>
public interface IWindowHook
{
    void OnWindowOpened();

    void OnFrame(EngineRuntime runtime);

    void OnWindowClosing();
}
