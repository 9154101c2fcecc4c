/*
 * Pins down two promises of the static EventBus: a delivery after listeners have changed allocates
 * nothing, and a change made during a delivery counts only from the next trigger. The bus outlives
 * a test, so listeners are removed in finally blocks, and private event types keep these messages
 * apart from others.
 */
using Nettlerun.Platformer;

namespace Nettlerun.Platformer.Tests;

public class EventBusTests
{
    private readonly record struct Ping(int Value);

    private readonly record struct Pong(int Value);

    [Fact]
    public void A_trigger_after_listeners_came_and_went_allocates_nothing()
    {
        // Room for 16 is set aside because the listeners add to this list while allocation is
        // measured; the test adds 8 entries, so it never grows.
        var seen = new List<int>(16);
        Action<Ping> a = p => seen.Add(p.Value), b = p => seen.Add(-p.Value);
        EventBus.AddListener(a);
        EventBus.AddListener(b);
        EventBus.Trigger(new Ping(1));
        try
        {
            // The smallest of three readings is kept, so a one-time cost in one trial does not
            // fail the test.
            long least = long.MaxValue;
            for (int trial = 0; trial < 3; trial++)
            {
                // A respawn: one listener leaves and comes back, and the next event goes out.
                EventBus.RemoveListener(a);
                EventBus.AddListener(a);
                long before = GC.GetAllocatedBytesForCurrentThread();
                EventBus.Trigger(new Ping(2));
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, least);
            // Removing and adding a listener moves it to the end: Ping 1 reaches a then b, giving
            // 1, -1, and Ping 2 reaches b first, giving -2, 2.
            Assert.Equal(new[] { 1, -1, -2, 2 }, seen.Take(4));
        }
        finally
        {
            EventBus.RemoveListener(a);
            EventBus.RemoveListener(b);
        }
    }

    [Fact]
    public void Changes_during_a_delivery_count_from_the_next_trigger_even_when_it_is_nested()
    {
        var seen = new List<string>();
        Action<Pong>? late = null, first = null;
        late = p => seen.Add("late" + p.Value);
        // On Pong 1 this leaves the bus, adds late and triggers again. The nested Pong 2 goes to
        // the new set, second and late, then the outer delivery resumes with its old set, so
        // second1 appears but late1 does not.
        first = p =>
        {
            seen.Add("first" + p.Value);
            if (p.Value != 1) return;
            EventBus.RemoveListener(first!);
            EventBus.AddListener(late);
            EventBus.Trigger(new Pong(2)); // nested: the outer delivery's array must survive it
        };
        Action<Pong> second = p => seen.Add("second" + p.Value);
        EventBus.AddListener(first);
        EventBus.AddListener(second);
        try
        {
            EventBus.Trigger(new Pong(1));
            EventBus.Trigger(new Pong(3));
            Assert.Equal(new[] { "first1", "second2", "late2", "second1", "second3", "late3" }, seen);
        }
        finally
        {
            EventBus.RemoveListener(second);
            EventBus.RemoveListener(late);
        }
    }
}
