using System.Globalization;
using System.Text;
using Corvane.Platform.Persistence;

namespace Corvane.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log: console and a file in the data directory. Keeps the recent entries in memory for tests and overlays.
/// The file is never opened through a link, each line goes out in one write, and past <see cref="MaxFileBytes"/> the
/// file is rotated: "corvane.log" becomes "corvane.log.1", the older ones move up by one and the oldest beyond
/// <see cref="KeptFiles"/> is dropped. Every step is a rename, so a kill at any point loses no line and doubles none.
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultMaxFileBytes = 1 << 20;
    public const int DefaultKeptFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly bool toConsole;
    private readonly string? filePath;
    private readonly object fileGate = new();
    private FileStream? file;
    private long fileBytes;
    private byte[] lineBytes = new byte[256];
    private char[] lineChars = new char[256];
    private const int KeptEntries = 1000;
    // Full size from the start, so that a line never grows it.
    private readonly List<LogEntry> recent = new(KeptEntries);

    /// <param name="maxFileBytes">Size past which the file is rotated.</param>
    /// <param name="keptFiles">Old files kept beside the current one.</param>
    public Log(bool toConsole, string? filePath, long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles)
    {
        this.toConsole = toConsole;
        MaxFileBytes = Math.Max(1024, maxFileBytes);
        KeptFiles = Math.Max(0, keptFiles);
        if (filePath is null) return;
        this.filePath = Path.GetFullPath(filePath);
        string? note = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(this.filePath)!);
            note = OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its file the log has no other voice: the console hears this once either way.
            Console.Error.WriteLine($"[warning] log file unavailable: {e.Message}");
        }
        if (note is not null) Warning(note);
    }

    public long MaxFileBytes { get; }

    public int KeptFiles { get; }

    /// <summary>Entries since start (capped at the last 1,000).</summary>
    public IReadOnlyList<LogEntry> Entries => recent;

    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (recent.Count >= KeptEntries) recent.RemoveAt(0);
        recent.Add(entry);
        // Every line of a message carries the time stamp and level, so a line break inside one never leaves a bare line;
        // the file gets all of them in one write. The lines are put together in a reused buffer: a line costs nothing.
        string levelName = LevelName(level);
        var now = DateTime.UtcNow;
        lock (fileGate)
        {
            int length = 0, start = 0;
            while (true)
            {
                int end = message.IndexOf('\n', start);
                var part = end < 0 ? message.AsSpan(start) : message.AsSpan(start, end - start).TrimEnd('\r');
                Reserve(length + 48 + levelName.Length + part.Length);
                now.TryFormat(lineChars.AsSpan(length), out int stamp, "O", CultureInfo.InvariantCulture);
                length += stamp;
                lineChars[length++] = ' ';
                int lineStart = length;
                lineChars[length++] = '[';
                levelName.CopyTo(lineChars.AsSpan(length));
                length += levelName.Length;
                lineChars[length++] = ']';
                lineChars[length++] = ' ';
                part.CopyTo(lineChars.AsSpan(length));
                length += part.Length;
                if (toConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(lineChars.AsSpan(lineStart, length - lineStart));
                lineChars[length++] = '\n';
                if (end < 0) break;
                start = end + 1;
            }
            if (file is not null) WriteToFile(lineChars.AsSpan(0, length));
        }
        Written?.Invoke(entry);
    }

    private void Reserve(int chars)
    {
        if (lineChars.Length < chars) Array.Resize(ref lineChars, Math.Max(chars, lineChars.Length * 2));
    }

    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in recent) if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Under <see cref="fileGate"/>.</summary>
    private void WriteToFile(ReadOnlySpan<char> line)
    {
        if (file is null) return;
        int count = Utf8.GetMaxByteCount(line.Length);
        if (lineBytes.Length < count) lineBytes = new byte[Math.Max(count, lineBytes.Length * 2)];
        count = Utf8.GetBytes(line, lineBytes);
        try
        {
            if (fileBytes > 0 && fileBytes + count > MaxFileBytes) Rotate();
            if (file is null) return;
            file.Write(lineBytes, 0, count);
            fileBytes += count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            if (toConsole) Console.Error.WriteLine($"[warning] log file unavailable: {e.Message}");
        }
    }

    /// <summary>Each step a single rename: oldest first, so at no moment do two files hold the same lines.</summary>
    private void Rotate()
    {
        CloseFile();
        string path = filePath!;
        if (KeptFiles == 0) File.Delete(path);
        else
        {
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                string older = $"{path}.{i}";
                if (File.Exists(older) || SafeFiles.IsLink(older)) File.Move(older, $"{path}.{i + 1}", overwrite: true);
            }
            File.Move(path, path + ".1", overwrite: true);
        }
        OpenFile();
    }

    /// <returns>A note for the log when a link had to be removed first.</returns>
    private string? OpenFile()
    {
        string path = filePath!;
        string? note = null;
        try
        {
            file = SafeFiles.OpenAppendNoFollow(path);
        }
        catch (NotPlainFileException)
        {
            // Planted where the log goes (a link, a pipe): it goes, the log is made fresh, nothing is written through it.
            File.Delete(path);
            file = SafeFiles.OpenAppendNoFollow(path);
            note = $"Removed a link or special file at {path}: the log is only ever written to a plain file.";
        }
        fileBytes = file.Length;
        if (fileBytes > 0)
        {
            // A line cut off by a kill gets its end, so the next one starts on a line of its own.
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() != '\n')
            {
                file.Write("\n"u8);
                fileBytes++;
            }
            file.Seek(0, SeekOrigin.End);
        }
        return note;
    }

    private void CloseFile()
    {
        file?.Dispose();
        file = null;
        fileBytes = 0;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose()
    {
        lock (fileGate) CloseFile();
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message);
