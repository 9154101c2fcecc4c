namespace Nettlerun.Engine;

/// <summary>
/// Makes the loop's synchronisation context current for game code that runs outside a frame (scene
/// builds and set-up before the first tick), so that its awaits also come back to the loop thread.
/// </summary>
internal readonly ref struct LoopContextScope
{
    private readonly SynchronizationContext? previous;
    private readonly bool changed;

    public LoopContextScope(LoopSynchronizationContext context)
    {
        previous = SynchronizationContext.Current;
        changed = previous != context;
        if (changed) SynchronizationContext.SetSynchronizationContext(context);
    }

    public void Dispose()
    {
        if (changed) SynchronizationContext.SetSynchronizationContext(previous);
    }
}
