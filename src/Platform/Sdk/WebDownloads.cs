using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk;

/// <summary>The running engine's downloads: real HTTP until a host or a test installs another.</summary>
public static class WebDownloads
{
    public static IWebDownloads Current => For(Engine.Current);

    /// <summary>The downloads of <paramref name="engine"/>, made on first use.</summary>
    public static IWebDownloads For(Engine engine) => engine.GetService<IWebDownloads>(static e => new WebDownloadClient(e));

    /// <summary>Installs <paramref name="downloads"/> for <paramref name="engine"/>; call before anything downloads.</summary>
    public static void Install(Engine engine, IWebDownloads downloads) => engine.GetService(_ => downloads);
}
