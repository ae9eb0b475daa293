namespace Statuefall;

/// <summary>
/// What steady work allocates: the least of a few windows of it. Anything the work itself allocates shows in
/// every window; a one-off of the runtime (a cache filled on first use, code swapped for its optimised form,
/// which under a loaded machine may come late) lands in one window only and does not count.
/// </summary>
internal static class SteadyAllocation
{
    public static long Least(Action window, int windows = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
