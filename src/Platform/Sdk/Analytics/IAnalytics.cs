namespace Corvane.Platform.Sdk.Analytics;

/// <summary>
/// An analytics SDK. Calls return at once on the main loop; where and when an event is stored or sent is the SDK's
/// business, and no failure of it reaches the caller.
/// </summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK from its own settings; a second call does nothing.</summary>
    void Initialize();

    /// <summary>A progression event with one progression string (the first level).</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>A design event: a colon-separated id such as "Bout:Won:Level3" and a number (0 when it has none).</summary>
    void AddDesignEvent(string eventId, double value = 0);
}
