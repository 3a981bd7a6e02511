using Corvane.Platform.Backend;

namespace Corvane.Platform.Core;

/// <summary>How an engine is set up by its host.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of preferences, the log and caches; created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Seed of the engine's random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>Log file path; null puts "corvane.log" in the data directory.</summary>
    public string? LogFile { get; init; }

    /// <summary>The backend; null gives the headless one.</summary>
    public IBackend? Backend { get; init; }

    public ApplicationServices? Application { get; init; }

    /// <summary>Lets exceptions of hooks and routines escape the frame (tests); otherwise they are logged as errors.</summary>
    public bool RethrowExceptions { get; init; }
}
