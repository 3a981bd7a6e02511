using System.Runtime.InteropServices;

namespace Corvane.App;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP ask the game to quit after its frame instead of ending the process on the spot,
/// so the host closes as after a window close and the last changes are saved. A second signal ends the process at once,
/// for a game that no longer runs its frames.
/// </summary>
public sealed class QuitOnSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    /// <param name="quit">Called on the signal's thread; it must only ask for the quit.</param>
    public QuitOnSignals(Action quit)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.CompareExchange(ref received, (int)context.Signal, 0) != 0) return;
                    context.Cancel = true;
                    quit();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The signal that asked for the quit, if one did.</summary>
    public PosixSignal? Received => Volatile.Read(ref received) is var s and not 0 ? (PosixSignal)s : null;

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
