using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.Platform.Core;

namespace Corvane.Platform.Persistence;

/// <summary>
/// The key-to-value store of the game (int, float, text) kept in memory and written as one readable JSON file.
/// Changes are written at the end of the frame in which they happened, and only when a value really changed, or at once
/// through <see cref="Save"/>. Writes go to a temporary file that is flushed and renamed over the old one, so a killed
/// process leaves the previous or the new file, never a broken one.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool dirty;
    private volatile bool lastSaveFailed;

    public Preferences(string filePath, Log log)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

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

    /// <summary>The stored text, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string? GetString(string key, string? defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(entry)) return;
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
        if (lastSaveFailed) dirty = true;
        if (!dirty) return;
        dirty = false;
        Serialize();
        lock (writeGate) WriteFile(buffer.WrittenSpan);
        ReportWriterMessages();
    }

    /// <summary>Writes the file if anything changed; at the end of every frame. A failed write is logged once.</summary>
    public void FlushIfChanged()
    {
        ReportWriterMessages();
        if (!dirty) return;
        if (!BackgroundWrites)
        {
            Save();
            return;
        }
        dirty = false;
        Serialize();
        lock (pendingGate)
        {
            if (pending.Length < buffer.WrittenCount) pending = new byte[Math.Max(buffer.WrittenCount, pending.Length * 2)];
            buffer.WrittenSpan.CopyTo(pending);
            pendingLength = buffer.WrittenCount;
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
            lock (writeGate) WriteFile(pending.AsSpan(0, pendingLength));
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
                lock (pendingGate)
                {
                    if (local.Length < pendingLength) local = new byte[pending.Length];
                    pending.AsSpan(0, pendingLength).CopyTo(local);
                    length = pendingLength;
                    hasPending = false;
                }
                lock (writeGate) WriteFile(local.AsSpan(0, length));
            }
            if (closing) return;
        }
    }

    /// <summary>Runs on whichever thread writes: the messages go to the log on the main thread.</summary>
    private void WriteFile(ReadOnlySpan<byte> bytes)
    {
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            Interlocked.Increment(ref writeCount);
            if (lastSaveFailed) writerMessages.Enqueue((false, "Preferences saved again."));
            lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Memory keeps the truth; the next change tries again.
            if (!lastSaveFailed) writerMessages.Enqueue((true, $"Could not save preferences to {FilePath}: {e.Message}"));
            lastSaveFailed = true;
            TryDelete(tmp);
        }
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
    private void Serialize()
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
                default: json.WriteString(key, e.Text); break;
            }
        }
        json.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
            ReadSection(root, "int", Kind.Int);
            ReadSection(root, "float", Kind.Float);
            ReadSection(root, "string", Kind.String);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            string aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                log.Error($"Preferences file {FilePath} could not be read ({e.Message}); kept as {aside}, starting clean.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"Preferences file {FilePath} could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting clean.");
            }
        }
    }

    private void ReadSection(JsonObject root, string name, Kind kind)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (key, node) in section)
        {
            if (node is null) continue;
            values[key] = kind switch
            {
                Kind.Int => new Entry(Kind.Int, node.GetValue<int>(), 0, null),
                Kind.Float => new Entry(Kind.Float, 0, node.GetValue<float>(), null),
                _ => new Entry(Kind.String, 0, 0, node.GetValue<string>()),
            };
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
