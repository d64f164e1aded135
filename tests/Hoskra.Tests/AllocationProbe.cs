namespace Hoskra.Tests;

/// <summary>
/// Bytes a piece of work allocates on the calling thread, as the least of a few rounds. The
/// runtime's own one-off work (a method swapped for its optimised code while it runs) lands in
/// one round only; an allocation the work itself makes shows in every round.
/// </summary>
internal static class AllocationProbe
{
    public static long LeastPerRound(Action round, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
