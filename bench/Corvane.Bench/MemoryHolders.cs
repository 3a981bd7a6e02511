using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvane.Bench;

/// <summary>
/// This process's resident memory from /proc (Linux), and what holds it: the managed heap, and the mapped libraries and
/// anonymous memory (the runtime's code and the graphics driver's buffers) with the most resident pages.
/// </summary>
internal static class MemoryHolders
{
    private const int Shown = 5;

    public static double ResidentMegabytes() => StatusKilobytes("VmRSS:") / 1024.0;

    public static double PeakResidentMegabytes() => StatusKilobytes("VmHWM:") / 1024.0;

    /// <summary>Resident memory once the C heap has handed its free pages back (glibc only; else the figure as it is).</summary>
    public static double ResidentAfterMallocTrimMegabytes()
    {
        if (!OperatingSystem.IsLinux()) return ResidentMegabytes();
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return ResidentMegabytes();
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    public static string Describe()
    {
        var gc = GC.GetGCMemoryInfo();
        var byName = new Dictionary<string, long>();
        try
        {
            string name = "[anonymous]";
            foreach (string line in File.ReadLines("/proc/self/smaps"))
            {
                int space = line.IndexOf(' ');
                if (space > 0 && line[space - 1] == ':')
                {
                    if (line.StartsWith("Rss:", StringComparison.Ordinal)) byName[name] = byName.GetValueOrDefault(name) + ParseKilobytes(line);
                    continue;
                }
                // A mapping's header: address range, permissions, offset, device, inode and the path, if any.
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = fields.Length >= 6 ? Path.GetFileName(fields[5].Trim()) is { Length: > 0 } file ? file : fields[5].Trim() : "[anonymous]";
            }
        }
        catch (IOException)
        {
            return $"managed heap {gc.HeapSizeBytes / 1048576.0:F0} MB (no /proc here)";
        }
        var top = new List<KeyValuePair<string, long>>(byName);
        top.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        var parts = new List<string>();
        for (int i = 0; i < Math.Min(Shown, top.Count); i++) parts.Add($"{top[i].Key} {top[i].Value / 1024.0:F0}");
        return $"now {ResidentMegabytes():F0} MB resident, managed heap {gc.HeapSizeBytes / 1048576.0:F0} MB of it ({LargeObjectMegabytes(gc):F0} MB in large objects: pictures' pixels, big meshes); largest holders (MB): {string.Join(", ", parts)}";
    }

    /// <summary>The large-object heap after the last collection (generation 3 of the collector's info).</summary>
    private static double LargeObjectMegabytes(GCMemoryInfo gc) => gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes / 1048576.0 : 0;

    private static long StatusKilobytes(string key)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal)) return ParseKilobytes(line);
        }
        catch (IOException) { }
        return 0;
    }

    private static long ParseKilobytes(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length >= 2 && long.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }
}
