namespace Nettlerun.Cloud;

/// <summary>A change listener; disposing it removes it, and nothing is delivered after that.</summary>
public sealed class ListenerRegistration : IDisposable
{
    private readonly Action<ListenerRegistration> remove;
    private int removed;

    internal ListenerRegistration(Action<ListenerRegistration> remove)
    {
        this.remove = remove;
    }

    public bool IsRemoved => Volatile.Read(ref removed) == 1;

    public void Remove()
    {
        if (Interlocked.Exchange(ref removed, 1) == 1)
        {
            return;
        }
        remove(this);
    }

    public void Dispose() => Remove();
}
