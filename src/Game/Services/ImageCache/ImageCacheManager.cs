using System.Globalization;
using System.Text;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Olvenmark.Utilities;

/// <summary>
/// Pictures by URL: in memory for the run and as files in their own folder under the data folder across runs. A
/// saving loop on the main loop writes the queued pictures one at a time; while the queue is empty it costs one
/// resumption per frame.
/// </summary>
public sealed class ImageCacheManager : Component
{
    public sealed record CacheEntry(string url, Sprite sprite);

    /// <summary>Folder of the cache's files, inside the data folder.</summary>
    public const string FolderName = "image-cache";

    /// <summary>Longest file name kept as mapped; longer ones are cut and end in a hash of the whole name.</summary>
    internal const int MaxFileNameLength = 120;

    /// <summary>Files larger than this are not pictures this cache wrote: they are treated as broken.</summary>
    internal const long MaxFileBytes = 16 * 1024 * 1024;

    internal const float FirstRetrySeconds = 1f, LastRetrySeconds = 60f;

    public static ImageCacheManager? Instance { get; private set; }

    public string urlPrefix = "";
    public bool cacheInMemory = true;
    public bool cacheInDevice = true;
    public readonly Dictionary<string, Sprite> memoryCache = new();
    public readonly List<CacheEntry> deviceCache = new();

    private string folder = "";
    private Task? savingLoop;
    private bool stopped;
    private bool failing;
    private float retrySeconds = FirstRetrySeconds;
    private double retryAt;

    /// <summary>The folder the files are in; made when the first picture is written.</summary>
    public string Folder => folder;

    /// <summary>True while the saving loop runs: from the first frame until the component is destroyed.</summary>
    public bool IsSaving => savingLoop is { IsCompleted: false };

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
        folder = Path.Combine(Engine.Application.DataDirectory, FolderName);
    }

    protected override void Start()
    {
        if (Instance == this) savingLoop = SavingLocalCache();
    }

    protected override void OnDestroy()
    {
        stopped = true;
        if (Instance == this) Instance = null;
    }

    public Sprite? GetImage(string url)
    {
        if (memoryCache.TryGetValue(url, out var cached)) return cached;
        var loaded = LoadLocal(url);
        if (loaded is null) return null;
        if (cacheInMemory) memoryCache.TryAdd(url, loaded);
        return loaded;
    }

    public void CacheImage(string url, Sprite sprite)
    {
        if (cacheInMemory) memoryCache.TryAdd(url, sprite);
        if (cacheInDevice) deviceCache.Add(new CacheEntry(url, sprite));
    }

    /// <summary>The picture in the URL's file; a file that does not decode is removed, and null returned.</summary>
    private Sprite? LoadLocal(string url)
    {
        string path = PathOf(url);
        if (!File.Exists(path)) return null;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException("too large");
            return SpriteConvertUtils.StringToSprite(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            Engine.Log.Warning($"Image cache: removed a file that is not a picture ({Path.GetFileName(path)}: {e.Message}).");
            TryDelete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string PathOf(string url) => Path.Combine(folder, ConvertUrlToFileName(url));

    /// <summary>
    /// The URL without <see cref="urlPrefix"/>, with ":", "/", "?", ".", "%", "-", "\" and every character some system
    /// refuses in a file name replaced by "_"; so a name never leaves the cache's folder.
    /// </summary>
    internal string ConvertUrlToFileName(string url)
    {
        if (!string.IsNullOrEmpty(urlPrefix)) url = url.Replace(urlPrefix, "", StringComparison.Ordinal);
        var name = new StringBuilder(url.Length);
        foreach (char c in url) name.Append(IsReplaced(c) ? '_' : c);
        if (name.Length == 0) return "_";
        if (name.Length <= MaxFileNameLength) return name.ToString();
        // File systems refuse names past 255 bytes; a hash keeps long URLs apart.
        ulong hash = 14695981039346656037;
        foreach (char c in url) hash = (hash ^ c) * 1099511628211;
        return name.ToString(0, MaxFileNameLength - 17) + "_" + hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static bool IsReplaced(char c) => c is ':' or '/' or '?' or '.' or '%' or '-' or '\\' or '<' or '>' or '"' or '|' or '*' || c < ' ' || c == '\u007f';

    private async Task SavingLocalCache()
    {
        var nextFrame = NextFrame.For(Engine);
        var clock = Engine.Clock;
        while (!stopped)
        {
            if (deviceCache.Count == 0 || clock.RealTime < retryAt)
            {
                await nextFrame;
                continue;
            }
            var entry = deviceCache[0];
            deviceCache.RemoveAt(0);
            string path = PathOf(entry.url);
            Task write;
            try
            {
                string text = SpriteConvertUtils.SpriteToString(entry.sprite, true);
                Directory.CreateDirectory(folder);
                write = WriteAsync(path, text);
            }
            catch (Exception e)
            {
                write = Task.FromException(e);
            }
            // Polled, so that every step of the loop stays on the main loop whatever thread the write ends on.
            while (!write.IsCompleted) await nextFrame;
            if (stopped) return;
            if (write.IsCompletedSuccessfully) Saved();
            else Failed(entry, write.Exception!.GetBaseException());
        }
    }

    private void Saved()
    {
        if (failing) Engine.Log.Info("Image cache: saving pictures again.");
        failing = false;
        retrySeconds = FirstRetrySeconds;
        retryAt = 0;
    }

    /// <summary>The picture goes back to the front of the queue and is tried again later, each time later.</summary>
    private void Failed(CacheEntry entry, Exception error)
    {
        deviceCache.Insert(0, entry);
        if (!failing) Engine.Log.Warning($"Image cache: could not save a picture ({error.Message}); retrying.");
        failing = true;
        retryAt = Engine.Clock.RealTime + retrySeconds;
        retrySeconds = Math.Min(retrySeconds * 2, LastRetrySeconds);
    }

    /// <summary>
    /// Writes <paramref name="data"/> as UTF-8 without a byte-order mark to a temporary file beside
    /// <paramref name="path"/> and renames it over the old file: a kill leaves the old picture or the new one.
    /// </summary>
    public static async Task WriteAsync(string path, string data)
    {
        string temporary = path + ".tmp";
        try
        {
            await using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.Asynchronous))
            {
                await using (var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true))
                    await writer.WriteAsync(data).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
