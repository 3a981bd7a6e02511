namespace Corvane.Platform.Backend;

/// <summary>
/// Mesa's software renderer compiles a shader for each new drawing state with LLVM, whose code (about 50 MB here)
/// stays resident once touched although no frame runs it. The states a bout draws are all compiled by the second
/// bout, so handing those pages back under the loading cover keeps them out for the rest of the run; a state met
/// later maps what its compilation needs again from the file cache. Other drivers may not load LLVM at all.
/// </summary>
internal static class CompilerCodePages
{
    private static readonly LibraryCodePages Compiler = new("libLLVM");

    public static void Release() => Compiler.Release();
}
