namespace Nettlerun.Tests.Shared;

/// <summary>
/// Bytes that a steady piece of work allocates on this thread: the least over a few back-to-back trials. The
/// runtime's own work (a collection under another test's load, a tier-up) can land on the thread in one trial;
/// a real allocation of the work shows in every trial.
/// </summary>
internal static class SteadyAllocation
{
    public static long Measure(Action work, int trials = 3)
    {
        long least = long.MaxValue;
        for (int trial = 0; trial < trials; trial++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
