using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvane.Platform.Backend;

/// <summary>
/// Hands back the resident code pages of a shared library the process has loaded but runs only now and then. They are
/// the library file's own unchanged pages: the kernel keeps them in its file cache and maps them again, without
/// reading the disk, at the next call into the library. Only read-and-execute mappings with no private copy of any
/// page are touched (a debugger's breakpoint makes one, which handing back would lose). Linux only; elsewhere it does
/// nothing.
/// </summary>
internal sealed unsafe class LibraryCodePages
{
    private const int DontNeed = 4;

    private static readonly delegate* unmanaged<nint, nuint, int, int> Advise = Find();
    private readonly string fileNamePrefix;
    private (nint Start, nuint Length)[] ranges = [];

    /// <param name="fileNamePrefix">How the library's file name starts, e.g. "libLLVM".</param>
    public LibraryCodePages(string fileNamePrefix) => this.fileNamePrefix = fileNamePrefix;

    /// <summary>Reads the process's mappings the first time the library is found loaded, then only advises the kernel.</summary>
    public void Release()
    {
        if (Advise is null) return;
        if (ranges.Length == 0) ranges = ReadRanges();
        foreach (var (start, length) in ranges) _ = Advise(start, length, DontNeed);
    }

    private (nint, nuint)[] ReadRanges()
    {
        try { return CodeRanges(File.ReadLines("/proc/self/smaps"), fileNamePrefix).ToArray(); }
        catch (IOException) { return []; }
        catch (UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// The read-and-execute mappings of the library whose file name starts with <paramref name="fileNamePrefix"/>, from
    /// the lines of a smaps file, each only if none of its pages is a private copy.
    /// </summary>
    internal static List<(nint Start, nuint Length)> CodeRanges(IEnumerable<string> smaps, string fileNamePrefix)
    {
        var found = new List<(nint, nuint)>();
        (nint Start, nuint Length)? current = null;
        foreach (string line in smaps)
        {
            // Each mapping's fields ("Name:   value kB") follow its header line.
            int space = line.IndexOf(' ');
            if (space > 0 && line[space - 1] != ':')
            {
                current = Parse(line, fileNamePrefix);
                continue;
            }
            if (current is { } mapping && line.StartsWith("Anonymous:", StringComparison.Ordinal))
            {
                if (Kilobytes(line) == 0) found.Add(mapping);
                current = null;
            }
        }
        return found;
    }

    /// <summary>A mapping's header line: "start-end perms offset device inode path".</summary>
    private static (nint, nuint)? Parse(string line, string fileNamePrefix)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6 || fields[1] != "r-xp" || !Path.GetFileName(fields[5].Trim()).StartsWith(fileNamePrefix, StringComparison.Ordinal)) return null;
        int dash = fields[0].IndexOf('-');
        if (dash <= 0
            || !ulong.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
            || !ulong.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)
            || end <= start) return null;
        return ((nint)start, (nuint)(end - start));
    }

    private static long Kilobytes(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length >= 2 && long.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : -1;
    }

    private static delegate* unmanaged<nint, nuint, int, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "madvise", out var fn) ? (delegate* unmanaged<nint, nuint, int, int>)fn : null;
    }
}
