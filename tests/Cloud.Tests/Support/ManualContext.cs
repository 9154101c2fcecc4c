using System.Collections.Concurrent;

namespace Nettlerun.Cloud.Tests;

/// <summary>Stands in for the engine loop: posted work runs only when the test pumps it.</summary>
public sealed class ManualContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    [ThreadStatic]
    private static bool pumping;

    public static bool IsPumping => pumping;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public void Drain()
    {
        pumping = true;
        try
        {
            while (queue.TryDequeue(out var item))
            {
                item.Callback(item.State);
            }
        }
        finally
        {
            pumping = false;
        }
    }

    /// <summary>Pumps like a frame loop until the condition holds, failing after a few seconds.</summary>
    public async Task PumpUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        var started = Environment.TickCount64;
        while (true)
        {
            Drain();
            if (condition())
            {
                return;
            }
            if (Environment.TickCount64 - started > timeoutMs)
            {
                throw new TimeoutException("Condition not met while pumping.");
            }
            await Task.Delay(1);
        }
    }

    /// <summary>Pumps for a short while so that anything wrongly delivered would show.</summary>
    public async Task PumpFor(int milliseconds)
    {
        var started = Environment.TickCount64;
        while (Environment.TickCount64 - started < milliseconds)
        {
            Drain();
            await Task.Delay(1);
        }
        Drain();
    }
}
