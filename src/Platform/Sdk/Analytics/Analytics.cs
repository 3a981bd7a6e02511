using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Analytics;

/// <summary>The running engine's analytics; a recording (in-memory) form until a host installs the desktop one.</summary>
public static class Analytics
{
    public static IAnalytics Current => For(Engine.Current);

    public static IAnalytics For(Engine engine) => engine.GetService<IAnalytics>(static _ => new RecordingAnalytics());

    /// <summary>Installs <paramref name="analytics"/> for <paramref name="engine"/>; call before anything reports.</summary>
    public static void Install(Engine engine, IAnalytics analytics) => engine.GetService(_ => analytics);
}
