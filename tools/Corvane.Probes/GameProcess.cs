using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvane.Probes;

/// <summary>
/// One run of the game built next to the probe, as a child process: its output lines as they come, and a hard kill
/// (SIGKILL on Linux, which gives the game no chance to save).
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly List<string> errors = new();
    private readonly SemaphoreSlim lineArrived = new(0);

    private GameProcess(Process process) => this.process = process;

    private static readonly HashSet<Process> Running = new();
    private static readonly List<PosixSignalRegistration> Signals = new();

    /// <summary>A probe stopped by a signal takes its games with it; each would otherwise play on alone.</summary>
    private static void StopAllOnSignals()
    {
        lock (Signals)
        {
            if (Signals.Count > 0) return;
            foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
                Signals.Add(PosixSignalRegistration.Create(s, _ =>
                {
                    lock (Running)
                        foreach (var p in Running)
                            try { p.Kill(); } catch (InvalidOperationException) { }
                }));
        }
    }

    /// <summary>The game's entry assembly, built next to this one.</summary>
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "corvane.dll");

    public static GameProcess Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(GamePath);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        StopAllOnSignals();
        lock (Running) Running.Add(process);
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.Add(game.lines, e.Data);
        process.ErrorDataReceived += (_, e) => game.Add(game.errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    private void Add(List<string> into, string? line)
    {
        if (line is null) return;
        lock (into) into.Add(line);
        if (into == lines) lineArrived.Release();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public List<string> Lines
    {
        get { lock (lines) return new List<string>(lines); }
    }

    public List<string> Errors
    {
        get { lock (errors) return new List<string>(errors); }
    }

    /// <summary>Waits until <paramref name="count"/> output lines satisfy <paramref name="match"/>; false when the time ran out or the game ended.</summary>
    public bool WaitForLines(Func<string, bool> match, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            int seen = 0;
            foreach (var line in Lines) if (match(line)) seen++;
            if (seen >= count) return true;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || process.HasExited) return false;
            lineArrived.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own in between.
        }
        process.WaitForExit();
    }

    /// <summary>Waits for the game to end by itself; kills it when it has not after <paramref name="timeout"/>. True when it ended by itself.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (process.WaitForExit(timeout))
        {
            // Drains the redirected output.
            process.WaitForExit();
            return true;
        }
        Kill();
        return false;
    }

    public void Dispose()
    {
        Kill();
        lock (Running) Running.Remove(process);
        process.Dispose();
        lineArrived.Dispose();
    }
}
