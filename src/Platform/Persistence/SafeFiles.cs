using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Corvane.Platform.Persistence;

/// <summary>
/// File operations that .NET does not offer: opening without following a link, and syncing a folder so that a rename
/// in it survives a power cut. On Linux they go straight to the C library; elsewhere they fall back to a link check
/// and to nothing.
/// </summary>
internal static partial class SafeFiles
{
    private const int ReadOnly = 0, ReadWrite = 2, Create = 0x40, NonBlocking = 0x800, Append = 0x400, CloseOnExec = 0x80000;
    private const int LoopError = 40;

    // The two flags whose values differ between the Linux architectures.
    private static readonly (int NoFollow, int Directory)? LinuxFlags = !OperatingSystem.IsLinux() ? null
        : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => (0x20000, 0x10000),
            Architecture.Arm64 or Architecture.Arm => (0x8000, 0x4000),
            _ => null,
        };

    /// <summary>
    /// Opens <paramref name="path"/> for reading and appending, creating it (rw-r--r--) when missing; the stream stands
    /// at the end.
    /// </summary>
    /// <exception cref="NotPlainFileException">A link or a special file is there; nothing was opened through it.</exception>
    /// <exception cref="IOException">The path cannot be opened.</exception>
    public static FileStream OpenAppendNoFollow(string path)
    {
        FileStream stream;
        if (LinuxFlags is { } flags)
        {
            // Non-blocking, so that a pipe planted there cannot hold the game; it is refused below.
            int fd = open(path, ReadWrite | Create | Append | NonBlocking | CloseOnExec | flags.NoFollow, 0x1A4);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == LoopError) throw new NotPlainFileException($"{path} is a link");
                throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            stream = RegularOnly(new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite, bufferSize: 0), path);
        }
        else
        {
            if (IsLink(path)) throw new NotPlainFileException($"{path} is a link");
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading, following links, but only when it leads to a file that can be read to
    /// its end: a pipe or a socket planted there is refused at once instead of waiting for a writer.
    /// </summary>
    /// <exception cref="NotPlainFileException">A pipe, socket or the like is there.</exception>
    /// <exception cref="IOException">Missing or unreadable.</exception>
    public static FileStream OpenRead(string path)
    {
        if (LinuxFlags is null) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec, 0);
        if (fd < 0) throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        return RegularOnly(new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0), path);
    }

    private static FileStream RegularOnly(FileStream stream, string path)
    {
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new NotPlainFileException($"{path} is not a regular file");
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (dangling or not).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Makes the names in <paramref name="folder"/> durable (a rename done in it is kept across a power cut).</summary>
    /// <exception cref="IOException">The folder cannot be opened or synced.</exception>
    public static void SyncFolder(string folder)
    {
        if (LinuxFlags is not { } flags) return;
        int fd = open(folder, ReadOnly | CloseOnExec | flags.Directory, 0);
        if (fd < 0) throw new IOException($"{folder}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        try
        {
            if (fsync(fd) != 0) throw new IOException($"{folder}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        finally
        {
            close(fd);
        }
    }

    /// <summary>
    /// On Linux: creates <paramref name="path"/> fresh (O_CREAT | O_EXCL, so nothing already there, a link included, is
    /// written through), writes all of <paramref name="bytes"/>, fsyncs and closes it, and answers true; straight on the C
    /// library, so a save makes no stream or handle objects. Elsewhere answers false and does nothing.
    /// </summary>
    /// <exception cref="IOException">A step failed; the file may be left partly written and is the caller's to remove.</exception>
    public static unsafe bool TryWriteNewDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (LinuxFlags is null) return false;
        const int WriteOnly = 1, Exclusive = 0x80, Interrupted = 4;
        int fd = open(path, WriteOnly | Create | Exclusive | CloseOnExec, 0x1B6);
        if (fd < 0) throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        try
        {
            fixed (byte* start = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint n = write(fd, start + done, (nuint)(bytes.Length - done));
                    if (n < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == Interrupted) continue;
                        throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");
                    }
                    if (n == 0) throw new IOException($"{path}: nothing written");
                    done += (int)n;
                }
            }
            if (fsync(fd) != 0) throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        finally
        {
            close(fd);
        }
        return true;
    }

    /// <summary>Creates <paramref name="path"/> fresh (O_CREAT | O_EXCL): fails when anything, a link included, is there.</summary>
    public static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
