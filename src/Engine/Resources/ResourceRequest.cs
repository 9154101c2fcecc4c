namespace Nettlerun.Engine;

/// <summary>An asynchronous resource load; it ends on a later frame with the asset, or null when the path has none.</summary>
public sealed class ResourceRequest : CustomYieldInstruction
{
    private Action<ResourceRequest>? completed;

    internal ResourceRequest(string path, Type type, int requestedFrame)
    {
        Path = path;
        Type = type;
        RequestedFrame = requestedFrame;
    }

    public string Path { get; }

    public Type Type { get; }

    public object? Asset { get; private set; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public override bool KeepWaiting => !IsDone;

    internal int RequestedFrame { get; }

    /// <summary>Raised when the load ends; a handler added after the end runs at once.</summary>
    public event Action<ResourceRequest>? Completed
    {
        add
        {
            if (IsDone) { value?.Invoke(this); return; }
            completed += value;
        }
        remove => completed -= value;
    }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
        var handlers = completed;
        completed = null;
        Handlers.Raise(handlers, this);
    }
}
