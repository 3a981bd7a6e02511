namespace Corvane.Platform.Sdk;

/// <summary>One download in flight or done. Its state changes only on the main loop.</summary>
public sealed class WebDownload
{
    public WebDownload(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the server answered with a success status and the whole body arrived within the bound.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The body on success; empty otherwise.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>Why the download failed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Ends the download with its body; called by <see cref="IWebDownloads"/> implementations on the main loop.</summary>
    public void Succeed(byte[] bytes) => Finish(true, bytes, null);

    /// <summary>Ends the download with a failure; called by <see cref="IWebDownloads"/> implementations on the main loop.</summary>
    public void Fail(string error) => Finish(false, [], error);

    private void Finish(bool succeeded, byte[] bytes, string? error)
    {
        if (IsDone) throw new InvalidOperationException($"The download of {Url} is already done.");
        Succeeded = succeeded;
        Bytes = bytes;
        Error = error;
        IsDone = true;
    }
}
