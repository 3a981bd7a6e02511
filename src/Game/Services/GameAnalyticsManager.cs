using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Analytics;

/// <summary>
/// Starts the analytics SDK and reports the launch as a progression event. The first manager created is
/// <see cref="instance"/>; a later one only warns and still runs its own start-up. Not kept across scene loads.
/// </summary>
public sealed class GameAnalyticsManager : Component
{
    public const string LaunchProgression = "Game Launched";

    public static GameAnalyticsManager? instance { get; private set; }

    protected override void Awake()
    {
        if (instance is not null)
        {
            Engine.Log.Warning(" GA Singletone Error");
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        var analytics = Analytics.For(Engine);
        analytics.Initialize();
        analytics.AddProgressionEvent(ProgressionStatus.Start, LaunchProgression);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A progression event with status Complete and <paramref name="eventName"/> as its first level.</summary>
    public void ReportEventComplete(string eventName) => Analytics.For(Engine).AddProgressionEvent(ProgressionStatus.Complete, eventName);

    /// <summary>A progression event with status Fail and <paramref name="eventName"/> as its first level.</summary>
    public void ReportEventFail(string eventName) => Analytics.For(Engine).AddProgressionEvent(ProgressionStatus.Fail, eventName);
}
