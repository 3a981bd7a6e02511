using System.Text;
using System.Text.Json;
using Corvane.Platform.Persistence;

namespace Corvane.Platform.Hosting;

/// <summary>
/// Keeps the window's placement between runs in its own small file in the data folder (not among the game's
/// preferences), replaced whole so that a kill leaves the old or the new file. A missing, damaged or absurd file means
/// "no placement": the window opens at its default size and the reason is returned for one log line.
/// </summary>
public static class WindowStateStore
{
    public const string FileName = "window.json";

    private const int MaxFileBytes = 4096;

    private sealed class Stored
    {
        public int width, height;
        public int? x, y;
        public bool fullscreen;
    }

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The stored placement, or null with <paramref name="problem"/> set when there is a file but it is unusable.</summary>
    public static WindowPlacement? Load(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = SafeFiles.OpenRead(path);
            if (stream.Length > MaxFileBytes) { problem = $"{FileName} ignored: larger than {MaxFileBytes} bytes"; return null; }
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var stored = PlainJson.Deserialize<Stored>(reader.ReadToEnd());
            if (stored is null) { problem = $"{FileName} ignored: empty"; return null; }
            if (!SideOk(stored.width) || !SideOk(stored.height))
            {
                problem = $"{FileName} ignored: size {stored.width}x{stored.height} outside {WindowPlacement.MinSide}-{WindowPlacement.MaxSide}";
                return null;
            }
            // A corner without its partner, or far off every desktop, leaves the placing to the system.
            bool placed = stored.x is { } x && stored.y is { } y && Math.Abs(x) <= WindowPlacement.MaxCoordinate && Math.Abs(y) <= WindowPlacement.MaxCoordinate;
            return new WindowPlacement(stored.width, stored.height, placed ? stored.x : null, placed ? stored.y : null, stored.fullscreen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotPlainFileException)
        {
            problem = $"{FileName} ignored: {e.Message}";
            return null;
        }
    }

    /// <summary>Replaces the file; false with <paramref name="problem"/> set when the folder cannot be written.</summary>
    public static bool Save(string path, WindowPlacement placement, out string? problem)
    {
        problem = null;
        var stored = new Stored
        {
            width = Math.Clamp(placement.Width, WindowPlacement.MinSide, WindowPlacement.MaxSide),
            height = Math.Clamp(placement.Height, WindowPlacement.MinSide, WindowPlacement.MaxSide),
            x = placement.X,
            y = placement.Y,
            fullscreen = placement.Fullscreen,
        };
        try
        {
            StoreFiles.Disk.ReplaceWhole(path, Encoding.UTF8.GetBytes(PlainJson.Serialize(stored)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"window placement not saved: {e.Message}";
            return false;
        }
    }

    private static bool SideOk(int side) => side is >= WindowPlacement.MinSide and <= WindowPlacement.MaxSide;
}
