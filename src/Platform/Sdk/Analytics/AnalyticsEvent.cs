namespace Corvane.Platform.Sdk.Analytics;

/// <summary>One event on its way from the main loop to the queue; made into JSON on the writer's thread.</summary>
internal readonly record struct AnalyticsEvent(long UnixMilliseconds, ProgressionStatus Status, string Name, double Value)
{
    /// <summary>Design events carry no status.</summary>
    public bool IsDesign => Status == 0;
}
