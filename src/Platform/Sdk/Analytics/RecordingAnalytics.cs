using System.Globalization;

namespace Corvane.Platform.Sdk.Analytics;

/// <summary>Analytics that only remember their events: the headless default, and a probe for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    /// <summary>Events in order, as "Start:Game Launched" or "design:Bout:Won:Level3=12.5".</summary>
    public List<string> Events { get; } = new();

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression) => Events.Add(status + ":" + progression);

    public void AddDesignEvent(string eventId, double value = 0) =>
        Events.Add("design:" + eventId + "=" + value.ToString(CultureInfo.InvariantCulture));
}
