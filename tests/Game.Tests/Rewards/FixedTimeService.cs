using Corvane.Platform.Sdk;

namespace Corvane.Game.Tests.Rewards;

/// <summary>A time service that answers every request at once with the same line, or refuses every one.</summary>
internal sealed class FixedTimeService : IWebRequests
{
    private readonly string? reply;

    private FixedTimeService(string? reply) => this.reply = reply;

    /// <summary>Day one of the daily rewards is ready at this time.</summary>
    public static FixedTimeService Answering(string reply = "2026-12-23 05:14:05") => new(reply);

    /// <summary>No daily reward gets ready, whatever runs on this machine.</summary>
    public static FixedTimeService Refusing() => new(null);

    public WebRequest Get(string url, float timeoutSeconds)
    {
        var request = new WebRequest(url);
        if (reply is null) request.Fail("Connection refused");
        else request.Succeed(reply);
        return request;
    }
}
