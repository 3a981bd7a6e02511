using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk;

/// <summary>The running engine's haptics; a recording (silent) form until a host installs another.</summary>
public static class Haptics
{
    public static IHaptics Current => Engine.Current.GetService<IHaptics>(static _ => new RecordingHaptics());

    /// <summary>Installs <paramref name="haptics"/> for <paramref name="engine"/>; call before anything uses haptics.</summary>
    public static void Install(Engine engine, IHaptics haptics) => engine.GetService<IHaptics>(_ => haptics);
}
