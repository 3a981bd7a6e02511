using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Corvane.Platform.Core;

/// <summary>
/// Unguessable bytes from the operating system. Where there is a /dev/urandom it is read directly: a process that needs a
/// few secret bytes once should not load the cryptography library and the OpenSSL behind it (some megabytes resident).
/// </summary>
public static class OsRandom
{
    private const string DevicePath = "/dev/urandom";

    public static void Fill(Span<byte> buffer)
    {
        if (!OperatingSystem.IsWindows() && TryReadDevice(buffer)) return;
        FillFromCryptography(buffer);
    }

    private static bool TryReadDevice(Span<byte> buffer)
    {
        try
        {
            using var device = new FileStream(DevicePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(buffer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    // Kept apart so that the cryptography assembly loads only when this fallback really runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillFromCryptography(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);
}
