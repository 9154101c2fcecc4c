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
        private static Action<T>[] snapshot = Array.Empty<Action<T>>();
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
            lock (listeners)
            {
                if (dirty)
                {
                    snapshot = listeners.ToArray();
                    dirty = false;
                }
                current = snapshot;
            }
            for (int i = 0; i < current.Length; i++) current[i](evt);
        }
    }
}
