using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Analytics;
using Corvane.Platform.Sdk.Social;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Services;

public sealed class AnalyticsSocialPushTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly RecordingAnalytics analytics = new();

    public AnalyticsSocialPushTests() => Analytics.Install(game.Engine, analytics);

    public void Dispose() => game.Dispose();

    private int Logged(LogLevel level, string line) => game.Engine.Log.Entries.Count(e => e.Level == level && e.Message == line);

    /// <summary>A social SDK whose initialisation completes only when the test says so.</summary>
    private sealed class HeldSocialSdk : ISocialSdk
    {
        public readonly List<Action> Callbacks = new();
        public int Activations;

        public bool IsInitialized { get; private set; }

        public void Init(Action onInitComplete) => Callbacks.Add(onInitComplete);

        public void ActivateApp() => Activations++;

        public void Complete()
        {
            IsInitialized = true;
            foreach (var c in Callbacks) c();
        }
    }

    [Fact]
    public void A_first_launch_reports_game_launched_once_initialises_the_social_sdk_and_sends_one_activation_through_analytics()
    {
        var social = new DesktopSocialSdk(game.Engine);
        Social.Install(game.Engine, social);
        game.Build(_ => ServicesSetup.Build());
        game.Step(3);

        Assert.Equal(1, analytics.InitializeCalls);
        Assert.Equal(1, analytics.Events.Count(e => e == "Start:Game Launched"));
        Assert.Equal("Start:Game Launched", analytics.Events[0]);
        Assert.Equal(1, Logged(LogLevel.Info, "FB Initialized!"));
        Assert.Equal(1, social.InitCalls);
        Assert.Equal(["design:" + DesktopSocialSdk.ActivationEventId + "=0"], analytics.Events.Where(e => e.Contains("Social")));
        Assert.NotNull(FBManager.Instance);
        Assert.NotNull(PushNotificationManager.Instance);
        Assert.NotNull(GameAnalyticsManager.instance);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("minimise")]
    public void Going_to_the_background_and_back_sends_one_more_activation_without_initialising_again(string how)
    {
        var social = new DesktopSocialSdk(game.Engine);
        Social.Install(game.Engine, social);
        game.Build(_ => ServicesSetup.Build());
        game.Step(3);
        var app = game.Engine.Application;

        if (how == "focus") app.SetFocus(false); else app.SetPaused(true);
        game.Step(5);
        Assert.Equal(1, social.Activations);
        if (how == "focus") app.SetFocus(true); else app.SetPaused(false);
        game.Step(2);

        Assert.Equal(2, social.Activations);
        Assert.Equal(1, social.InitCalls);
        Assert.Equal(1, Logged(LogLevel.Info, "FB Initialized!"));
    }

    [Fact]
    public void A_resume_before_the_first_initialisation_finished_starts_another_with_the_same_callback()
    {
        var social = new HeldSocialSdk();
        Social.Install(game.Engine, social);
        game.Build(_ => ServicesSetup.Build());
        game.Step(2);
        game.Engine.Application.SetFocus(false);
        game.Step();
        game.Engine.Application.SetFocus(true);
        game.Step();

        Assert.Equal(2, social.Callbacks.Count);
        Assert.Same(social.Callbacks[0], social.Callbacks[1]);
        Assert.Equal(0, social.Activations);
        social.Complete();
        Assert.Equal(2, Logged(LogLevel.Info, "FB Initialized!"));
        Assert.Equal(2, social.Activations);
    }

    [Fact]
    public void A_second_analytics_manager_warns_once_keeps_the_first_and_both_run_their_start_up()
    {
        GameAnalyticsManager first = null!;
        game.Build(_ =>
        {
            first = new GameObject("GA 1").AddComponent<GameAnalyticsManager>();
            new GameObject("GA 2").AddComponent<GameAnalyticsManager>();
        });
        game.Step();

        Assert.Equal(1, Logged(LogLevel.Warning, " GA Singletone Error"));
        Assert.Same(first, GameAnalyticsManager.instance);
        Assert.Equal(2, analytics.Events.Count(e => e == "Start:Game Launched"));

        first.ReportEventComplete("Tutorial");
        first.ReportEventFail("Boss");
        Assert.Equal(["Complete:Tutorial", "Fail:Boss"], analytics.Events.Skip(2));
    }

    [Theory]
    [InlineData(typeof(FBManager))]
    [InlineData(typeof(PushNotificationManager))]
    public void A_later_social_or_push_manager_destroys_its_own_object_and_the_first_survives_scene_loads(Type type)
    {
        Social.Install(game.Engine, new HeldSocialSdk());
        Component Make(string name) => new GameObject(name).AddComponent((Component)Activator.CreateInstance(type)!);
        Func<Component?> instance = type == typeof(FBManager) ? () => FBManager.Instance : () => PushNotificationManager.Instance;
        Component first = null!;
        game.Build(_ => first = Make("first"));
        game.Build(_ => Make("second"));
        game.Step();

        Assert.Same(first, instance());
        Assert.Single(game.Engine.Scenes.PersistentScene.RootObjects, o => o.Name == "first");
        Assert.DoesNotContain(game.Engine.Scenes.PersistentScene.RootObjects, o => o.Name == "second");
        Assert.Equal(0, Logged(LogLevel.Warning, " GA Singletone Error"));
    }
}
