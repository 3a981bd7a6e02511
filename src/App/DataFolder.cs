namespace Corvane.App;

/// <summary>The data folder made ready before any host starts, so that a folder that cannot exist is one clear line.</summary>
public static class DataFolder
{
    /// <summary>Exit code when the data folder cannot be made: the code of a bad option.</summary>
    public const int ExitCannotCreate = 64;

    /// <summary>
    /// Makes <paramref name="path"/> and its parents when missing. A folder that exists but cannot be written is fine
    /// here: the game plays from memory and says so on screen.
    /// </summary>
    /// <returns>Null when the folder is there, else why it cannot be.</returns>
    public static string? Prepare(string path)
    {
        if (File.Exists(path)) return "it is a file, not a folder";
        for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return $"{parent} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "it cannot be created: " + e.Message;
        }
    }
}
