using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Ads;

/// <summary>The running engine's ad network and its settings; the simulated network until a host installs another.</summary>
public static class Ads
{
    public static IAdNetwork Current => Engine.Current.GetService<IAdNetwork>(static e => new SimulatedAdNetwork(e, SettingsFor(e)));

    /// <summary>The settings read from the engine's data directory on first use.</summary>
    public static AdSettings SettingsFor(Engine engine) =>
        engine.GetService(static e => AdSettings.Load(e.Application.DataDirectory, e.Log));

    /// <summary>Installs <paramref name="network"/> for <paramref name="engine"/>; call before anything uses ads.</summary>
    public static void Install(Engine engine, IAdNetwork network) => engine.GetService<IAdNetwork>(_ => network);
}
