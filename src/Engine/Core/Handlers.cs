/*
 * Calls the subscribers of an event one by one in subscription order, each inside its own try
 * block, and logs what they throw. The overloads differ in how arguments reach the handler; a null
 * delegate, meaning no subscribers, does nothing.
 */
namespace Nettlerun.Engine;

/// <summary>Raises an event so that one throwing handler is logged and the others, and the caller, go on.</summary>
public static class Handlers
{
    public static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        // Invoking the combined delegate directly would stop at the first exception and skip the
        // remaining handlers.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            // Covers the synchronous part of a handler; an async void handler that throws after an
            // await is not caught here.
            try
            {
                ((Action<T>)handler)(arg);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)handler)(first, second);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>For events of their own delegate type: <paramref name="call"/> invokes one handler.</summary>
    public static void Raise<TDelegate>(TDelegate? handlers, Action<TDelegate> call) where TDelegate : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                // The caller supplies the arguments through the lambda, for example h => h(a, b),
                // which runs once per subscriber.
                call((TDelegate)handler);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
