namespace Corvane.Platform.Backend;

/// <summary>
/// Mesa's software renderer compiles a shader for each new drawing state with LLVM, whose code (about 50 MB here)
/// stays resident once touched although no frame runs it; the driver's own code holds its shader compiler and
/// start-up paths too. The states a bout draws are all compiled by the second bout, so handing those pages back under
/// the loading cover keeps them out for the rest of the run: the frames map again only the driver code they run, and a
/// state met later what its compilation needs, from the file cache. Other drivers may load neither library.
/// </summary>
internal static class CompilerCodePages
{
    private static readonly LibraryCodePages[] Libraries = [new("libLLVM"), new("swrast_dri"), new("libgallium")];

    public static void Release()
    {
        foreach (var library in Libraries) library.Release();
    }
}
