using System.Reflection.PortableExecutable;
using System.Runtime;

namespace Corvane.Bench;

/// <summary>The code-generation and collector settings this process runs with, as the figures depend on them.</summary>
internal static class RuntimeSettings
{
    public static string Describe()
    {
        // The project's setting, unless DOTNET_TieredCompilation in the environment overrides it.
        string tiered = Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") is { } env
            ? env == "0" ? "off (environment)" : "on (environment)"
            : AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool on) && !on ? "off" : "on";
        string pgo = Environment.GetEnvironmentVariable("DOTNET_TieredPGO") == "0" || AppContext.TryGetSwitch("System.Runtime.TieredPGO", out bool p) && !p ? "off" : "on";
        // Milliseconds of quiet the runtime waits before counting calls for tiering (100 unless set).
        string delay = Environment.GetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs")
            ?? AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs")?.ToString() ?? "100";
        return $".NET {Environment.Version}, tiered compilation {tiered}{(tiered.StartsWith("on", StringComparison.Ordinal) ? $", profile-guided tiering {pgo}, calls counted after {delay} ms" : "")}, "
            + $"code compiled ahead (ReadyToRun) {(IsReadyToRun() ? "yes" : "no")}, {(GCSettings.IsServerGC ? "server" : "workstation")} GC";
    }

    /// <summary>A ReadyToRun image carries its native code in a header of its own beside the IL.</summary>
    private static bool IsReadyToRun()
    {
        try
        {
            using var stream = File.OpenRead(typeof(Corvane.Platform.Core.Engine).Assembly.Location);
            using var reader = new PEReader(stream);
            return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
