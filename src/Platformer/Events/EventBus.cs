namespace Nettlerun.Platformer;

/// <summary>
/// The kit's typed event bus: listeners of one event type are called in the order they were added.
/// Triggering allocates nothing; listeners may add or remove themselves while an event is delivered.
/// </summary>
public static class EventBus
{
    public static void AddListener<T>(Action<T> listener) where T : struct => Channel<T>.Add(listener);

    public static void RemoveListener<T>(Action<T> listener) where T : struct => Channel<T>.Remove(listener);

    public static void Trigger<T>(T evt) where T : struct => Channel<T>.Trigger(evt);

    public static int ListenerCount<T>() where T : struct => Channel<T>.Count;

    private static class Channel<T> where T : struct
    {
        private static readonly List<Action<T>> listeners = new();
        // The listeners as of the last change, delivered from outside the lock. The array is refilled in place
        // when nobody is delivering from it, so a trigger after listeners came and went (a respawn, a new
        // match) allocates nothing unless the list outgrew it.
        private static Action<T>[] snapshot = Array.Empty<Action<T>>();
        private static int snapshotCount;
        private static int delivering;
        private static bool dirty;

        public static int Count => listeners.Count;

        public static void Add(Action<T> listener)
        {
            lock (listeners)
            {
                listeners.Add(listener);
                dirty = true;
            }
        }

        public static void Remove(Action<T> listener)
        {
            lock (listeners)
            {
                if (listeners.Remove(listener)) dirty = true;
            }
        }

        public static void Trigger(T evt)
        {
            Action<T>[] current;
            int count;
            lock (listeners)
            {
                if (dirty) Refresh();
                current = snapshot;
                count = snapshotCount;
                delivering++;
            }
            try
            {
                for (int i = 0; i < count; i++) current[i](evt);
            }
            finally
            {
                lock (listeners) delivering--;
            }
        }

        private static void Refresh()
        {
            int n = listeners.Count;
            if (delivering > 0 || snapshot.Length < n)
                snapshot = new Action<T>[Math.Max(n, snapshot.Length * 2)];
            listeners.CopyTo(snapshot);
            Array.Clear(snapshot, n, Math.Max(0, snapshotCount - n));
            snapshotCount = n;
            dirty = false;
        }
    }
}
