using System.Diagnostics;
using System.Globalization;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tests;

/// <summary>Runs <see cref="WriterChild"/> in its own process and kills it (SIGKILL) at a random moment of its writing.</summary>
internal static class KilledWriter
{
    /// <returns>The last step the child reported as saved before it died.</returns>
    public static long RunAndKill(RandomSequence random, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(WriterChild).Assembly.Location);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var child = Process.Start(info)!;
        long saved = -1;
        var running = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith("saved ", StringComparison.Ordinal)) return;
            Interlocked.Exchange(ref saved, long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
            running.Set();
        };
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!running.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            throw new InvalidOperationException("The writer never started: " + errors);
        }
        Thread.Sleep(random.Next(1, 80));
        child.Kill();
        child.WaitForExit();
        return Interlocked.Read(ref saved);
    }

    private static string DotnetHost()
    {
        var own = Environment.ProcessPath;
        return own is not null && Path.GetFileNameWithoutExtension(own) == "dotnet" ? own : "dotnet";
    }
}
