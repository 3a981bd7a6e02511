using System.Diagnostics;

namespace Corvane.Platform.Tests;

/// <summary>Things a hostile or careless hand leaves where the game keeps its files.</summary>
internal static class Planted
{
    /// <summary>A named pipe at <paramref name="path"/>; false where the system has no mkfifo.</summary>
    public static bool Pipe(string path)
    {
        try
        {
            using var tool = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true, UseShellExecute = false })!;
            tool.WaitForExit();
            return tool.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
