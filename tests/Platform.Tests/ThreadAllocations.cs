namespace Corvane.Platform.Tests;

/// <summary>
/// Bytes allocated on the test thread over a window of work. The runtime now and then books a few kilobytes of its own
/// to a thread (seen in full parallel runs only), so the window is measured up to a few times and the fewest bytes
/// count: an allocation made by the code under test shows in every window.
/// </summary>
internal static class ThreadAllocations
{
    public static long Fewest(int windows, Action<int> window)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < windows && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window(i);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
