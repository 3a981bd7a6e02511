namespace Corvane.Platform.Sdk;

/// <summary>Sends web requests; every handle it returns completes on the engine's main loop, never on another thread.</summary>
public interface IWebRequests
{
    /// <summary>A GET of <paramref name="url"/> with no extra headers; it fails after <paramref name="timeoutSeconds"/> of real time.</summary>
    WebRequest Get(string url, float timeoutSeconds);
}
