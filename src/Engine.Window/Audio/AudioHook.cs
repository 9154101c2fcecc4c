namespace Nettlerun.Engine.Window;

/// <summary>Keeps the audio device in step with the window: opened with it, fed each frame, closed with it.</summary>
internal sealed class AudioHook : IWindowHook
{
    private readonly RaylibAudioPlayer player = new();

    public void OnWindowOpened() => player.Open();

    public void OnFrame(EngineRuntime runtime) => player.Update(AudioSystem.Of(runtime));

    public void OnWindowClosing() => player.Dispose();
}
