namespace Corvane.Platform.Sdk;

/// <summary>Fetches files (pictures) as bytes; every handle it returns completes on the engine's main loop.</summary>
public interface IWebDownloads
{
    /// <summary>
    /// A GET of <paramref name="url"/>; it fails after <paramref name="timeoutSeconds"/> of real time, and as soon as
    /// the reply is longer than <paramref name="maxBytes"/>, so a wrong address never fills the memory.
    /// </summary>
    WebDownload Download(string url, float timeoutSeconds, int maxBytes);
}
