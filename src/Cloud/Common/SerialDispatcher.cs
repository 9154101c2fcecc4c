namespace Nettlerun.Cloud;

/// <summary>
/// Delivers callbacks in order through the context captured by the caller (the engine loop),
/// or on the thread pool when there is none.
/// </summary>
internal sealed class SerialDispatcher
{
    private readonly SynchronizationContext? context;
    private readonly ICloudLog log;
    private readonly Queue<Action> queue = new();
    private bool scheduled;

    public SerialDispatcher(SynchronizationContext? context, ICloudLog log)
    {
        this.context = context;
        this.log = log;
    }

    public static SerialDispatcher ForCaller(ICloudLog log) => new(SynchronizationContext.Current, log);

    public void Post(Action action)
    {
        lock (queue)
        {
            queue.Enqueue(action);
            if (scheduled)
            {
                return;
            }
            scheduled = true;
        }
        if (context is not null)
        {
            context.Post(static state => ((SerialDispatcher)state!).Drain(), this);
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        while (true)
        {
            Action next;
            lock (queue)
            {
                if (queue.Count == 0)
                {
                    scheduled = false;
                    return;
                }
                next = queue.Dequeue();
            }
            try
            {
                next();
            }
            catch (Exception ex)
            {
                // A faulty handler must not stop later deliveries.
                log.Write(CloudLogLevel.Error, "Cloud callback failed: " + ex.GetType().Name + ": " + ex.Message);
            }
        }
    }
}
