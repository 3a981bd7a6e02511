using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Corvane.Platform.Core;

namespace Corvane.Platform.Persistence;

/// <summary>
/// The key-to-value store of the game (int, float, text) kept in memory and written as one readable JSON file.
/// Changes are written at the end of the frame in which they happened, and only when a value really changed, or at once
/// through <see cref="Save"/>. Writes go to a fresh temporary file that is flushed to disk and renamed over the old one,
/// and the folder is synced after, so a killed process or a power cut leaves the previous or the new file, never a
/// broken one. Only finite numbers are stored. Reading keeps every entry that reads (see <see cref="Load"/>).
/// </summary>
public sealed class Preferences
{
    private const long MaxFileBytes = 16 << 20;
    private const long RetryMilliseconds = 1000;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> refusedKeys = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly StoreFiles files;
    private bool dirty;
    private volatile bool lastSaveFailed, failureReported;
    private long lastRetryTicks;

    public Preferences(string filePath, Log log) : this(filePath, log, StoreFiles.Disk) { }

    internal Preferences(string filePath, Log log, StoreFiles files)
    {
        FilePath = filePath;
        this.log = log;
        this.files = files;
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// True while writes fail (the last one failed, or the folder proved unwritable at <see cref="CheckWritable"/>):
    /// the game plays on from memory and nothing it changes is kept. Cleared by the next write that succeeds.
    /// </summary>
    public bool SavingFails => lastSaveFailed;

    /// <summary>Number of files written so far (tests and benchmarks read it).</summary>
    public int WriteCount => Volatile.Read(ref writeCount);

    public bool HasUnsavedChanges => dirty;

    public int Count => values.Count;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>
    /// Raised before a text is read and before every write, so that an owner who keeps its value as an object and only
    /// marks it changed (a record changed many times a frame) stores its text once, just in time. Handlers set values.
    /// </summary>
    public event Action? ValuesNeeded;

    /// <summary>The stored text, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string? GetString(string key, string? defaultValue = "")
    {
        ValuesNeeded?.Invoke();
        if (!values.TryGetValue(key, out var e) || e.Kind != Kind.String) return defaultValue;
        return e.Utf8 is { } held ? held.Text : e.Text;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null, null));
    /// <summary>Stores a finite number; NaN and the infinities are refused (the old value stays) and logged once per key.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsFinite(value))
        {
            Set(key, new Entry(Kind.Float, 0, value, null, null));
            return;
        }
        if (refusedKeys.Add(key)) log.Warning($"Refused to store {value} under {Shown(key)}: not a finite number; the old value stays.");
    }
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? "", null));

    /// <summary>
    /// Stores the text given as UTF-8 without making a string of it: the store copies it into a buffer of its own that
    /// later calls for the key reuse, and makes the string only when the text is read. Written and read back exactly
    /// as <see cref="SetString"/> would.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="utf8"/> is not valid UTF-8.</exception>
    public void SetStringUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new ArgumentException("The text is not valid UTF-8.", nameof(utf8));
        if (values.TryGetValue(key, out var old) && old.Kind == Kind.String)
        {
            if (old.Utf8 is { } held)
            {
                if (held.Span.SequenceEqual(utf8)) return;
                held.Set(utf8);
                dirty = true;
                return;
            }
            // Read from the file as a string: compared once, then held as bytes from here on.
            if (old.Text is { } text && text == Encoding.UTF8.GetString(utf8)) return;
        }
        var made = new Utf8Text();
        made.Set(utf8);
        values[key] = new Entry(Kind.String, 0, 0, null, made);
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && (old.Equals(entry) || old.Utf8 is { } held && entry.Kind == Kind.String && held.Text == entry.Text)) return;
        values[key] = entry;
        dirty = true;
    }

    /// <summary>
    /// When true, the end-of-frame writes go to a background writer (the newest snapshot wins), so a frame never waits for
    /// the disk; <see cref="Save"/> and <see cref="Close"/> still write at once. Off by default: tests see every write
    /// complete when the frame ends.
    /// </summary>
    public bool BackgroundWrites { get; set; }

    /// <summary>Writes the file now if anything changed since the last write, or if the last write failed.</summary>
    public void Save()
    {
        ValuesNeeded?.Invoke();
        if (lastSaveFailed) dirty = true;
        if (!dirty) return;
        dirty = false;
        long sequence = Serialize();
        lock (writeGate) WriteFile(buffer.WrittenSpan, sequence);
        ReportWriterMessages();
    }

    /// <summary>
    /// Writes the file if anything changed; at the end of every frame. A failed write is logged once and tried again
    /// about once a second, change or not, so a disk that comes back gets what was lost.
    /// </summary>
    public void FlushIfChanged()
    {
        ValuesNeeded?.Invoke();
        ReportWriterMessages();
        if (lastSaveFailed && Environment.TickCount64 - lastRetryTicks >= RetryMilliseconds)
        {
            lastRetryTicks = Environment.TickCount64;
            dirty = true;
        }
        if (!dirty) return;
        if (!BackgroundWrites)
        {
            Save();
            return;
        }
        dirty = false;
        long snapshot = Serialize();
        lock (pendingGate)
        {
            if (pending.Length < buffer.WrittenCount) pending = new byte[Math.Max(buffer.WrittenCount, pending.Length * 2)];
            buffer.WrittenSpan.CopyTo(pending);
            pendingLength = buffer.WrittenCount;
            pendingSequence = snapshot;
            hasPending = true;
        }
        EnsureWriter();
        wake.Set();
    }

    /// <summary>Writes what is still unsaved and waits for the background writer to finish.</summary>
    public void Close()
    {
        if (writer is not null)
        {
            closing = true;
            wake.Set();
            writer.Join();
            writer = null;
        }
        if (hasPending)
        {
            lock (writeGate) WriteFile(pending.AsSpan(0, pendingLength), pendingSequence);
            hasPending = false;
        }
        Save();
    }

    private readonly object writeGate = new(), pendingGate = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly System.Collections.Concurrent.ConcurrentQueue<(bool Failed, string Message)> writerMessages = new();
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? json;
    private byte[] pending = new byte[4096];
    private int pendingLength;
    private long pendingSequence, lastSequence, attemptedSequence;
    private volatile bool hasPending, closing;
    private Thread? writer;
    private int writeCount;

    private void EnsureWriter()
    {
        if (writer is not null) return;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
        writer.Start();
    }

    private void WriterLoop()
    {
        byte[] local = new byte[4096];
        while (true)
        {
            wake.WaitOne();
            while (hasPending)
            {
                int length;
                long sequence;
                lock (pendingGate)
                {
                    if (local.Length < pendingLength) local = new byte[pending.Length];
                    pending.AsSpan(0, pendingLength).CopyTo(local);
                    length = pendingLength;
                    sequence = pendingSequence;
                    hasPending = false;
                }
                lock (writeGate) WriteFile(local.AsSpan(0, length), sequence);
            }
            if (closing) return;
        }
    }

    /// <summary>
    /// Tries the first step of a write (a fresh temporary file beside the store) so that a folder that cannot be written
    /// is known at start, not only at the first change. A failure is logged once and sets <see cref="SavingFails"/>.
    /// </summary>
    public void CheckWritable()
    {
        string tmp = FilePath + ".tmp";
        try
        {
            if (Directory.Exists(FilePath)) throw new IOException($"{FilePath} is a folder");
            lock (writeGate)
            {
                files.Delete(tmp);
                files.CreateNew(tmp).Dispose();
                files.Delete(tmp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(e);
            ReportWriterMessages();
        }
    }

    /// <summary>Runs on whichever thread writes: the messages go to the log on the main thread.</summary>
    /// <param name="sequence">The snapshot's number: one older than a snapshot already tried is skipped, so a
    /// background write that waited for the gate never lands over a newer <see cref="Save"/>.</param>
    private void WriteFile(ReadOnlySpan<byte> bytes, long sequence)
    {
        if (sequence <= attemptedSequence) return;
        attemptedSequence = sequence;
        try
        {
            files.ReplaceWhole(FilePath, bytes);
            Interlocked.Increment(ref writeCount);
            if (lastSaveFailed && failureReported) writerMessages.Enqueue((false, "Preferences saved again."));
            lastSaveFailed = false;
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Memory keeps the truth; the next change tries again.
            ReportFailure(e);
        }
    }

    private void ReportFailure(Exception e)
    {
        lastSaveFailed = true;
        if (failureReported) return;
        failureReported = true;
        writerMessages.Enqueue((true, $"Could not save preferences to {FilePath} ({e.Message}): progress will not be saved."));
    }

    private void ReportWriterMessages()
    {
        while (writerMessages.TryDequeue(out var m))
        {
            if (m.Failed) log.Error(m.Message);
            else log.Info(m.Message);
        }
    }

    /// <summary>The whole store as indented JSON into the reused buffer; allocates nothing once warm.</summary>
    /// <returns>The snapshot's number, rising with every call.</returns>
    private long Serialize()
    {
        buffer.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        else json.Reset(buffer);
        json.WriteStartObject();
        WriteSection("int", Kind.Int);
        WriteSection("float", Kind.Float);
        WriteSection("string", Kind.String);
        json.WriteEndObject();
        json.Flush();
        buffer.Write("\n"u8);
        return ++lastSequence;
    }

    private void WriteSection(string name, Kind kind)
    {
        json!.WriteStartObject(name);
        foreach (var (key, e) in values)
        {
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: json.WriteNumber(key, e.Int); break;
                case Kind.Float: json.WriteNumber(key, e.Float); break;
                default:
                    if (e.Utf8 is { } held) json.WriteString(key, held.Span);
                    else json.WriteString(key, e.Text);
                    break;
            }
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Keeps every entry that reads as its section's type. Bad entries are dropped and named in one warning; a key
    /// stored twice keeps its last readable value. Only a file that does not parse is moved aside (and the entries read
    /// before the damage are kept). Whatever was repaired is written back clean at the next flush.
    /// </summary>
    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            log.Error($"Preferences file {FilePath} is a folder; starting clean.");
            return;
        }
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            using var stream = SafeFiles.OpenRead(FilePath);
            if (stream.Length > MaxFileBytes) throw new IOException($"{stream.Length} bytes, more than preferences ever take");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }

        var dropped = new List<string>();
        var twice = new List<string>();
        string? damage = Parse(bytes, dropped, twice);
        if (twice.Count > 0) log.Warning($"Preferences file {FilePath}: {Listed(twice)} stored more than once; the last readable value is kept.");
        if (dropped.Count > 0) log.Warning($"Preferences file {FilePath}: dropped {Listed(dropped)}; kept the other {values.Count}.");
        if (damage is not null) MoveAside(damage);
        if (dropped.Count > 0 || twice.Count > 0 || (damage is not null && values.Count > 0)) dirty = true;
    }

    /// <returns>Null when the text parsed, else where and why it stopped.</returns>
    private string? Parse(byte[] bytes, List<string> dropped, List<string> twice)
    {
        // An editor may have put a byte order mark in front.
        var text = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                reader.Read();
                Kind? kind = section switch { "int" => Kind.Int, "float" => Kind.Float, "string" => Kind.String, _ => null };
                if (kind is not { } k || reader.TokenType != JsonTokenType.StartObject)
                {
                    dropped.Add($"{Shown(section)} (not a section)");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    if (!seen.Add(key)) twice.Add(Shown(key));
                    if (TryRead(ref reader, k, out var entry, out string? why)) values[key] = entry;
                    else
                    {
                        dropped.Add($"{Shown(key)} ({why})");
                        reader.Skip();
                    }
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return "text after the end";
            return null;
        }
        catch (JsonException e)
        {
            return $"broken at byte {reader.BytesConsumed}: {e.Message}";
        }
    }

    private static bool TryRead(ref Utf8JsonReader reader, Kind kind, out Entry entry, out string? why)
    {
        entry = default;
        why = null;
        switch (kind)
        {
            case Kind.Int:
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i))
                {
                    entry = new Entry(Kind.Int, i, 0, null, null);
                    return true;
                }
                why = "not a whole number in range";
                return false;
            case Kind.Float:
                // 1e400 reads as infinity, 1e39 does not fit a float: neither can be stored again.
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double d) && Math.Abs(d) <= float.MaxValue)
                {
                    entry = new Entry(Kind.Float, 0, (float)d, null, null);
                    return true;
                }
                why = "not a finite number";
                return false;
            default:
                if (reader.TokenType == JsonTokenType.String)
                {
                    entry = new Entry(Kind.String, 0, 0, reader.GetString(), null);
                    return true;
                }
                why = "not a text";
                return false;
        }
    }

    /// <summary>Keeps the unreadable original beside the store for the player; the store starts from what it kept.</summary>
    private void MoveAside(string reason)
    {
        string aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        string kept = values.Count > 0 ? $"kept the {values.Count} entries read before the damage" : "starting clean";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            log.Error($"Preferences file {FilePath} could not be read ({Shown(reason, 200)}); {kept}, the original is kept as {aside}.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {FilePath} could not be read ({Shown(reason, 200)}) nor moved aside ({moveError.Message}); {kept}.");
        }
    }

    private static string Listed(List<string> items)
    {
        const int shown = 8;
        if (items.Count <= shown) return string.Join(", ", items);
        return string.Join(", ", items.GetRange(0, shown)) + $" and {items.Count - shown} more";
    }

    /// <summary>Text from the file as it may appear in one log line: control characters escaped, cut short.</summary>
    private static string Shown(string text, int max = 48)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max) return sb.Append('…').ToString();
            if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private enum Kind : byte { Int, Float, String }

    /// <summary>A text is held either as a string (set or read from the file) or as UTF-8 bytes in <see cref="Utf8"/>.</summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text, Utf8Text? Utf8);

    /// <summary>A text kept as UTF-8 in a buffer reused when it changes; its string is made when first read.</summary>
    private sealed class Utf8Text
    {
        private byte[] bytes = new byte[256];
        private int length;
        private string? text;

        public ReadOnlySpan<byte> Span => bytes.AsSpan(0, length);

        public string Text => text ??= Encoding.UTF8.GetString(Span);

        public void Set(ReadOnlySpan<byte> utf8)
        {
            if (bytes.Length < utf8.Length) bytes = new byte[Math.Max(utf8.Length, bytes.Length * 2)];
            utf8.CopyTo(bytes);
            length = utf8.Length;
            text = null;
        }
    }
}
