namespace Corvane.Platform.Core;

/// <summary>
/// What a staged routine waits for before its next step. A value type, so that yielding allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerator<Wait>? Nested;
    internal readonly RoutineHandle Handle;
    internal readonly IRunningCheck? Run;
    internal readonly int RunGeneration;

    private Wait(WaitKind kind, float seconds = 0, Func<bool>? condition = null, IEnumerator<Wait>? nested = null, RoutineHandle handle = default,
        IRunningCheck? run = null, int runGeneration = 0)
    {
        Kind = kind; Duration = seconds; Condition = condition; Nested = nested; Handle = handle; Run = run; RunGeneration = runGeneration;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Resume once <paramref name="seconds"/> of game time (scaled) have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume on the first frame at which <paramref name="condition"/> is true (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Run another routine inside this one and resume when it ends.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Nested, nested: routine);

    /// <summary>Resume when a routine started elsewhere ends.</summary>
    public static Wait For(RoutineHandle handle) => new(WaitKind.Handle, handle: handle);

    /// <summary>Resume once the pooled run of <paramref name="run"/> at <paramref name="generation"/> is over (a null run is over).</summary>
    internal static Wait ForRun(IRunningCheck? run, int generation) => new(WaitKind.Run, run: run, runGeneration: generation);
}

internal enum WaitKind : byte { Frame, Seconds, RealSeconds, Until, While, Nested, Handle, Run }
