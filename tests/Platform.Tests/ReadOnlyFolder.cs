using System.Diagnostics;

namespace Corvane.Platform.Tests;

/// <summary>
/// A folder nobody can write into for the length of a test, root included: immutable through chattr when run as
/// root, else without write permission. <see cref="Made"/> is false where neither works (the test then skips).
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string path;
    private readonly bool immutable;

    public ReadOnlyFolder(string path)
    {
        this.path = path;
        immutable = Environment.UserName == "root";
        Made = immutable ? Chattr("+i") : TryChmod(UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public bool Made { get; }

    public void Dispose()
    {
        if (!Made) return;
        if (immutable) Chattr("-i");
        else TryChmod(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private bool TryChmod(UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(path, mode);
        return true;
    }

    private bool Chattr(string flag)
    {
        try
        {
            using var tool = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            tool.WaitForExit();
            return tool.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
