namespace Corvane.App;

/// <summary>The data folder made ready before any host starts, so that a folder that cannot exist is one clear line.</summary>
public static class DataFolder
{
    /// <summary>Exit code when the data folder cannot be made: the code of a bad option.</summary>
    public const int ExitCannotCreate = 64;

    /// <summary>The user data folder of this system: XDG on Linux and the like, AppData on Windows, Application Support on macOS.</summary>
    public static string Default() =>
        Default(OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Unix,
            Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public enum DesktopSystem { Unix, Windows, MacOS }

    /// <summary>
    /// The default folder for <paramref name="system"/>. Only absolute folders from the environment count (the XDG rule);
    /// without any, the folder goes under <paramref name="home"/> as each system's convention has it.
    /// </summary>
    public static string Default(DesktopSystem system, Func<string, string?> environment, string home)
    {
        string? Absolute(string variable) => environment(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : null;
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return system switch
        {
            DesktopSystem.Windows => Path.Combine(Absolute("APPDATA") ?? Path.Combine(home, "AppData", "Roaming"), "Corvane"),
            DesktopSystem.MacOS => Path.Combine(home, "Library", "Application Support", "Corvane"),
            _ => Path.Combine(Absolute("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), "corvane"),
        };
    }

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
