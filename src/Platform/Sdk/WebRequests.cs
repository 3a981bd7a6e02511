using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk;

/// <summary>The running engine's web requests: real HTTP until a host or a test installs another.</summary>
public static class WebRequests
{
    public static IWebRequests Current => For(Engine.Current);

    /// <summary>The web requests of <paramref name="engine"/>, made on first use.</summary>
    public static IWebRequests For(Engine engine) => engine.GetService<IWebRequests>(static e => new WebRequestClient(e));

    /// <summary>Installs <paramref name="requests"/> for <paramref name="engine"/>; call before anything sends a request.</summary>
    public static void Install(Engine engine, IWebRequests requests) => engine.GetService(_ => requests);

    public static WebRequest Get(string url, float timeoutSeconds) => Current.Get(url, timeoutSeconds);
}
