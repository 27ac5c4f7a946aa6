namespace Lanternfall.Tests;

/// <summary>What a warm step allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="step"/> allocates on this thread, measured on a settled heap: garbage and pending
    /// finalizers left by earlier tests' worlds are cleared first, since the physics library was seen to allocate
    /// a little now and then while they were outstanding and never once after a full collection.
    /// </summary>
    public static long Of(Action step)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
