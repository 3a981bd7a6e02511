using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk;

/// <summary>One web request in flight or done. Its state changes only on the main loop.</summary>
public sealed class WebRequest
{
    private readonly Func<bool> isDone;

    public WebRequest(string url)
    {
        Url = url;
        isDone = () => IsDone;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the server answered with a success status.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The reply body, also for an error status; empty when nothing arrived.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request failed (no connection, timeout, error status); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>For staged routines: resumes on the first frame at which the request is done.</summary>
    public Wait Wait => Wait.Until(isDone);

    /// <summary>Ends the request with a reply; called by <see cref="IWebRequests"/> implementations on the main loop.</summary>
    public void Succeed(string text) => Finish(true, text, null);

    /// <summary>Ends the request with a failure; called by <see cref="IWebRequests"/> implementations on the main loop.</summary>
    public void Fail(string error, string text = "") => Finish(false, text, error);

    private void Finish(bool succeeded, string text, string? error)
    {
        if (IsDone) throw new InvalidOperationException($"The request to {Url} is already done.");
        Succeeded = succeeded;
        Text = text;
        Error = error;
        IsDone = true;
    }
}
