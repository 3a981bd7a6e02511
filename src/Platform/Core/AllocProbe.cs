namespace Corvane.Platform.Core;

public static class AllocProbe
{
    public static Action<string, long>? Sink;
    public static long Begin() => Sink is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
    public static bool Took(long before, out long d)
    {
        d = Sink is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - before;
        return d > 0;
    }
    public static void Report(string key, long d) => Sink?.Invoke(key, d);
}
public static class AllocMark
{
    private static long last;
    public static void Reset() => last = GC.GetAllocatedBytesForCurrentThread();
    public static void At(string key)
    {
        if (AllocProbe.Sink is null) return;
        long d = GC.GetAllocatedBytesForCurrentThread() - last;
        if (d > 0) AllocProbe.Sink("MARK " + key, d);
        last = GC.GetAllocatedBytesForCurrentThread();
    }
}
