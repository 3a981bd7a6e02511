using System.Runtime.InteropServices;

namespace Corvane.Platform.Backend;

/// <summary>
/// Silences ALSA's own error printing for a while: it writes straight to standard error for every device it fails to
/// open. Does nothing where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Quiet until the returned scope is disposed; then ALSA prints as before.</summary>
    public static Scope Quiet()
    {
        var setHandler = SetHandler();
        if (setHandler is null) return default;
        setHandler(&Ignore);
        return new Scope(setHandler);
    }

    private static delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> SetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)
            ? (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)fn
            : null;
    }

    // The real handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public readonly struct Scope : IDisposable
    {
        private readonly delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> setHandler;

        internal Scope(delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> setHandler) => this.setHandler = setHandler;

        /// <summary>Gives ALSA its default handler back.</summary>
        public void Dispose()
        {
            if (setHandler is not null) setHandler(null);
        }
    }
}
