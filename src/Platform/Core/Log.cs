namespace Corvane.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: console and a file in the data directory. Keeps the recent entries in memory for tests and overlays.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly bool toConsole;
    private StreamWriter? file;
    private readonly List<LogEntry> recent = new();

    public Log(bool toConsole, string? filePath)
    {
        this.toConsole = toConsole;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toConsole) Console.Error.WriteLine($"[warning] log file unavailable: {e.Message}");
        }
    }

    /// <summary>Entries since start (capped at the last 1,000).</summary>
    public IReadOnlyList<LogEntry> Entries => recent;

    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (recent.Count >= 1000) recent.RemoveAt(0);
        recent.Add(entry);
        // Every line of a message carries the time stamp and level, so a line break inside one never leaves a bare line.
        string prefix = $"[{LevelName(level)}] ";
        string stamp = $"{DateTime.UtcNow:O} ";
        int start = 0;
        while (true)
        {
            int end = message.IndexOf('\n', start);
            string part = end < 0 ? message[start..] : message[start..end].TrimEnd('\r');
            string line = prefix + part;
            if (toConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            try { file?.WriteLine(stamp + line); }
            catch (IOException) { file = null; }
            if (end < 0) break;
            start = end + 1;
        }
        Written?.Invoke(entry);
    }

    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in recent) if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message);
