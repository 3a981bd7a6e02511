using System.Globalization;
using System.Runtime.InteropServices;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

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

    /// <summary>
    /// What holds the resident memory now, by kind: the C heap (under a window, mostly the software renderer's textures,
    /// buffers and compiled shader variants), the renderer's own code and its shader compiler's (LLVM), the managed heap (committed, with its large
    /// objects), the runtime's compiled code, the rest of the anonymous memory, the .NET libraries and every other library.
    /// </summary>
    public static string Describe()
    {
        var gc = GC.GetGCMemoryInfo();
        var kinds = new Dictionary<string, long>();
        try
        {
            string kind = Kind("");
            foreach (string line in File.ReadLines("/proc/self/smaps"))
            {
                int space = line.IndexOf(' ');
                if (space > 0 && line[space - 1] == ':')
                {
                    if (line.StartsWith("Rss:", StringComparison.Ordinal)) kinds[kind] = kinds.GetValueOrDefault(kind) + ParseKilobytes(line);
                    continue;
                }
                // A mapping's header: address range, permissions, offset, device, inode and the path, if any.
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                kind = Kind(fields.Length >= 6 ? fields[5].Trim() : "");
            }
        }
        catch (IOException)
        {
            return $"managed heap {gc.HeapSizeBytes / 1048576.0:F0} MB (no /proc here)";
        }
        double managed = gc.TotalCommittedBytes / 1048576.0;
        double Mb(string k) => kinds.GetValueOrDefault(k) / 1024.0;
        double anonymous = RollupKilobytes("Anonymous:") / 1024.0;
        // File pages (libraries' code and data) are shared with the file cache and cheaply dropped; anonymous ones are the process's own.
        return $"now {ResidentMegabytes():F0} MB resident ({anonymous:F0} anonymous, {ResidentMegabytes() - anonymous:F0} pages of files); held by (MB): the C heap {Mb(CHeap):F0}, the software renderer's code {Mb(Renderer):F0} and its shader compiler's {Mb(Compiler):F0}, "
            + $"the managed heap {managed:F0} committed ({gc.HeapSizeBytes / 1048576.0:F0} in use, {LargeObjectMegabytes(gc):F0} of it large objects: pictures' pixels, big meshes), "
            + $"the runtime's compiled code {Mb(Compiled):F0}, other anonymous memory {Math.Max(0, Mb(Anonymous) - managed):F0} (thread stacks, the runtime's tables), "
            + $"the .NET libraries {Mb(Runtime):F0}, other libraries {Mb(Other):F0}";
    }

    /// <summary>
    /// The meshes the scenes keep on the CPU (each counted once, with its outline hull), by the top two levels of the
    /// first object found drawing it: the largest groups and their megabytes.
    /// </summary>
    public static string Meshes(Engine engine)
    {
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var groups = new Dictionary<string, long>();
        var scenes = new List<Scene>(engine.Scenes.LoadedScenes) { engine.Scenes.PersistentScene };
        foreach (var scene in scenes)
            foreach (var root in scene.RootObjects)
            {
                foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    Add(renderer.Mesh, renderer.Transform);
                    Add(renderer.OutlineMesh, renderer.Transform);
                }
                foreach (var batch in root.GetComponentsInChildren<MeshBatch>(includeInactive: true)) Add(batch.Mesh, batch.Transform);
            }
        var top = new List<KeyValuePair<string, long>>(groups);
        top.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        long total = 0;
        foreach (var g in top) total += g.Value;
        var parts = new List<string>();
        for (int i = 0; i < Math.Min(Shown, top.Count); i++) parts.Add($"{top[i].Key} {top[i].Value / 1048576.0:F1}");
        return $"meshes on the CPU: {seen.Count}, {total / 1048576.0:F1} MB; largest (MB): {string.Join(", ", parts)}";

        void Add(Mesh? mesh, Transform where)
        {
            if (mesh is null || !seen.Add(mesh)) return;
            long bytes = (long)mesh.VertexCount * (12 + 12 + 16 + (mesh.HasUVs ? 8 : 0)) + mesh.IndexCount * 4L;
            string key = Group(where);
            groups[key] = groups.GetValueOrDefault(key) + bytes;
        }
    }

    private static string Group(Transform t)
    {
        var path = new List<string>();
        for (var at = t; at is not null; at = at.Parent) path.Add(at.GameObject.Name);
        path.Reverse();
        return path.Count > 2 ? path[0] + "/" + path[1] + "/" + path[2] : string.Join("/", path);
    }

    private const string CHeap = "C heap", Renderer = "renderer", Compiler = "compiler", Compiled = "compiled", Anonymous = "anonymous", Runtime = "runtime", Other = "other";

    private static string Kind(string path)
    {
        if (path.Length == 0 || path.StartsWith("[stack", StringComparison.Ordinal)) return Anonymous;
        if (path == "[heap]") return CHeap;
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return Compiled;
        string file = Path.GetFileName(path);
        if (file.StartsWith("libLLVM", StringComparison.Ordinal)) return Compiler;
        if (file.Contains("_dri.so", StringComparison.Ordinal) || file.StartsWith("libgallium", StringComparison.Ordinal)) return Renderer;
        if (path.Contains("/dotnet/shared/", StringComparison.Ordinal) || path.Contains("/dotnet/host/", StringComparison.Ordinal)) return Runtime;
        return Other;
    }

    /// <summary>The large-object heap after the last collection (generation 3 of the collector's info).</summary>
    private static double LargeObjectMegabytes(GCMemoryInfo gc) => gc.GenerationInfo.Length > 3 ? gc.GenerationInfo[3].SizeAfterBytes / 1048576.0 : 0;

    private static long StatusKilobytes(string key) => FileKilobytes("/proc/self/status", key);

    private static long RollupKilobytes(string key) => FileKilobytes("/proc/self/smaps_rollup", key);

    private static long FileKilobytes(string file, string key)
    {
        try
        {
            foreach (string line in File.ReadLines(file))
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
