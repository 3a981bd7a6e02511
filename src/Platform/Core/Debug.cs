namespace Corvane.Platform.Core;

/// <summary>Short access to the current engine's log; writes to the console when no engine runs.</summary>
public static class Debug
{
    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is not null) engine.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
