using Corvane.Platform.Backend;

namespace Corvane.Platform.Tests.Backend;

public class LibraryCodePagesTests
{
    private const string CodeHeader = "7f0000000000-7f0000400000 r-xp 00100000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";

    private static IEnumerable<string> Mapping(string header, int anonymousKb) =>
    [
        header,
        "Size:               4096 kB",
        "Rss:                3000 kB",
        "AnonHugePages:        0 kB",
        $"Anonymous:          {anonymousKb} kB",
        "VmFlags: rd ex mr mw me",
    ];

    /// <summary>The mapping around the code one: whether the code one is still found, and whether the other one is.</summary>
    public static TheoryData<string, int, bool> Neighbours => new()
    {
        // The relocated read-only data of the same library holds private copies: never handed back.
        { "7f0000400000-7f0000c00000 r--p 00500000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 8192, false },
        // Its writable data.
        { "7f0000c00000-7f0000c10000 rw-p 00d00000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0, false },
        // Another library's code.
        { "7f1000000000-7f1000400000 r-xp 00100000 08:01 99                         /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", 0, false },
        // A second code mapping of the library itself.
        { "7f0001000000-7f0001100000 r-xp 02000000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0, true },
        // Anonymous memory with no path.
        { "7f2000000000-7f2000400000 r-xp 00000000 00:00 0 ", 0, false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Only_the_library_s_code_without_private_copies_is_found(string otherHeader, int otherAnonymousKb, bool otherFound)
    {
        var lines = Mapping(CodeHeader, 0).Concat(Mapping(otherHeader, otherAnonymousKb));

        var found = LibraryCodePages.CodeRanges(lines, "libLLVM");

        Assert.Equal(unchecked((nint)0x7f0000000000), found[0].Start);
        Assert.Equal((nuint)0x400000, found[0].Length);
        Assert.Equal(otherFound ? 2 : 1, found.Count);
    }

    [Fact]
    public void Code_with_a_private_copy_of_a_page_is_left_alone()
    {
        // A debugger's breakpoint writes into the code: handing the page back would lose it.
        Assert.Empty(LibraryCodePages.CodeRanges(Mapping(CodeHeader, 4), "libLLVM"));
    }

    [Fact]
    public void Handing_back_this_process_s_own_c_library_code_leaves_it_working()
    {
        if (!OperatingSystem.IsLinux()) return;
        var libc = LibraryCodePages.CodeRanges(File.ReadLines("/proc/self/smaps"), "libc.so");
        Assert.NotEmpty(libc);

        new LibraryCodePages("libc.so").Release();

        // Every call below runs libc's code again, mapped back from the file cache.
        Assert.Equal("ok", File.ReadAllText(WriteTemp("ok")));
    }

    private static string WriteTemp(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"code-pages-{Environment.ProcessId}.txt");
        File.WriteAllText(path, text);
        return path;
    }
}
