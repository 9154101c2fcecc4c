/*
 * Pins down the queue that holds a bot's targets: one entry per EnumPriority level, best level
 * first. GetPriority takes the head off and returns its transform, or null once the queue is
 * empty, while Dequeue drops a single level. The last test counts the bytes allocated on its
 * thread to hold pushing and taking to zero. The static host is shared and serves only to create
 * transforms.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Ai;

namespace Nettlerun.Game.Tests.Ai;

public sealed class PriorityQueueTests
{
    private static readonly HeadlessHost Host = new();

    private static Transform Point(string name)
    {
        // Repeated for each point, because another host may have been made current since the last
        // call.
        Host.Runtime.MakeCurrent();
        return new GameObject(name).Transform;
    }

    [Fact]
    public void Entries_are_kept_best_first_and_the_best_is_taken_off()
    {
        var queue = new PriorityQueue();
        var (a, b, c) = (Point("a"), Point("b"), Point("c"));
        queue.Enqueue(new Target(a, EnumPriority.VeryLow));
        queue.Enqueue(new Target(b, EnumPriority.Medium));
        queue.Enqueue(new Target(c, EnumPriority.Low));

        Assert.Equal(new[] { EnumPriority.Medium, EnumPriority.Low, EnumPriority.VeryLow }, queue.targets.Select(t => t.Priority));
        Assert.Same(b, queue.GetPriority());
        Assert.Equal(new[] { EnumPriority.Low, EnumPriority.VeryLow }, queue.targets.Select(t => t.Priority));
        Assert.Same(c, queue.GetPriority());
        Assert.Same(a, queue.GetPriority());
        Assert.Null(queue.GetPriority());
    }

    [Fact]
    public void A_second_target_of_a_level_replaces_the_first_in_place()
    {
        var queue = new PriorityQueue();
        var (first, second, other) = (Point("first"), Point("second"), Point("other"));
        queue.Enqueue(new Target(first, EnumPriority.High));
        queue.Enqueue(other, EnumPriority.Low);
        queue.Enqueue(new Target(second, EnumPriority.High));
        // A null target is stored like any other: it takes the place of "other" at Low. Four
        // pushes on two levels therefore leave a count of 2.
        queue.Enqueue(null, EnumPriority.Low);

        Assert.Equal(2, queue.Count);
        Assert.Equal(0, queue.GetIndexByPriority(EnumPriority.High));
        Assert.Same(second, queue.targets[0].TargetTransform);
        Assert.Null(queue.targets[1].TargetTransform);
        Assert.True(queue.CheckIfPriorityExist(EnumPriority.Low));
        Assert.Equal(-1, queue.GetIndexByPriority(EnumPriority.VeryHigh));
    }

    [Fact]
    public void Dequeue_removes_only_its_level_and_an_absent_level_changes_nothing()
    {
        var queue = new PriorityQueue();
        var (a, b) = (Point("a"), Point("b"));
        queue.Enqueue(a, EnumPriority.VeryHigh);
        queue.Enqueue(b, EnumPriority.Low);

        queue.Dequeue(EnumPriority.Medium);
        Assert.Equal(2, queue.Count);
        queue.Dequeue(EnumPriority.VeryHigh);
        Assert.Same(b, queue.GetPriority());
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Pushing_and_taking_allocates_nothing_from_the_first_push()
    {
        var (a, b) = (Point("a"), Point("b"));
        // Runs the code once on a throwaway queue, so one-time costs stay out of the count. The
        // measured queue is still new, so any growth of its storage would show.
        Fill(new PriorityQueue());
        var queue = new PriorityQueue();
        // Leaves the queue empty again: GetPriority takes the VeryHigh entry and Dequeue the Low
        // one, so rounds do not build up. It is called directly and never made into a delegate,
        // which keeps its captures off the heap.
        void Frame()
        {
            queue.Enqueue(a, EnumPriority.Low);
            queue.Enqueue(b, EnumPriority.VeryHigh);
            queue.GetPriority();
            queue.Dequeue(EnumPriority.Low);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill(queue);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        while (queue.Count > 0) queue.GetPriority();

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Cached because Enum.GetValues returns a new array on each call, which would count as an
    /// allocation inside Fill.
    /// </summary>
    private static readonly EnumPriority[] Levels = Enum.GetValues<EnumPriority>();

    /// <summary>
    /// One push per level is the fullest the queue can get.
    /// </summary>
    private static void Fill(PriorityQueue queue)
    {
        foreach (var level in Levels) queue.Enqueue(null, level);
    }
}
