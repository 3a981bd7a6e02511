using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The analytics, social and push managers of "Main", and the reporter of the game's own events.</summary>
public static class ServicesSetup
{
    public static void Build()
    {
        new GameObject("GameAnalytics").AddComponent<GameAnalyticsManager>();
        new GameObject("FBManager").AddComponent<FBManager>();
        new GameObject("PushNotificationManager").AddComponent<PushNotificationManager>();
        new GameObject("Analytics Reporter").AddComponent<AnalyticsReporter>();
    }
}
