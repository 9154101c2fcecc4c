namespace Nettlerun.Engine;

/// <summary>
/// An asynchronous scene load or unload. Progress climbs to 0.9 over a few frames (faster at higher
/// priority) and holds there until <see cref="AllowSceneActivation"/> is true; then the scene is built.
/// A routine can yield it to wait for the end.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool isUnload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Higher loads first and faster among waiting loads.</summary>
    public int Priority { get; set; }

    public Scene? Scene { get; internal set; }

    private Action<SceneLoadOperation>? completed;

    /// <summary>Raised when the operation ends; a handler added after the end runs at once.</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (IsDone) { value?.Invoke(this); return; }
            completed += value;
        }
        remove => completed -= value;
    }

    public override bool KeepWaiting => !IsDone;

    internal int framesWaited;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        Handlers.Raise(handlers, this);
    }
}
