using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The daily rewards panel of the real "Main" opens by itself only over the free menu.</summary>
public sealed class DailyRewardsMenuTests : IDisposable
{
    private readonly GameManagerMainGame fresh = new();
    private readonly GatedTimeService gate = new();

    public DailyRewardsMenuTests() => WebRequests.Install(fresh.Game.Engine, gate);

    public void Dispose() => fresh.Dispose();

    /// <summary>Holds every request until <see cref="Answer"/>; then answers them all with a ready day one.</summary>
    private sealed class GatedTimeService : IWebRequests
    {
        private readonly List<WebRequest> waiting = new();

        public WebRequest Get(string url, float timeoutSeconds)
        {
            var request = new WebRequest(url);
            waiting.Add(request);
            return request;
        }

        public void Answer()
        {
            foreach (var request in waiting) request.Succeed("2026-12-23 05:14:05");
            waiting.Clear();
        }
    }

    [Theory]
    [InlineData("Button Shop")]
    [InlineData("Button Avatars")]
    [InlineData("Button Bosses")]
    [InlineData("Button Settings")]
    public void A_reward_that_gets_ready_while_a_screen_is_open_over_the_menu_waits_until_it_closes(string opener)
    {
        fresh.ToMenu();
        var daily = fresh.Manager.levelFinishManager.dailyRewardsManager!;
        var canvas = fresh.Manager.uiMenu.Transform.Parent!;
        canvas.FindDeep(opener)!.GameObject.GetComponent<Button>()!.Click();
        fresh.Step();

        gate.Answer();
        fresh.Seconds(2f);
        Assert.True(daily.RewardReady);
        Assert.False(daily.holder.ActiveSelf);

        Close(canvas, opener);
        fresh.Seconds(0.4f);
        Assert.True(daily.holder.ActiveSelf);
    }

    [Fact]
    public void The_end_of_bout_screen_holds_the_panel_back_even_with_the_menu_under_it()
    {
        fresh.ToMenu();
        var daily = fresh.Manager.levelFinishManager.dailyRewardsManager!;
        var screen = fresh.Manager.levelFinishManager;
        screen.Show(true, 10, false, "");
        gate.Answer();
        fresh.Seconds(2f);
        Assert.True(daily.RewardReady);
        Assert.False(daily.holder.ActiveSelf);

        screen.Skip();
        fresh.SecondsUntil(() => daily.holder.ActiveSelf, 15f);
        Assert.False(screen.uI.ActiveSelf);
        Assert.Equal(0f, fresh.Manager.canvasGroupLoading.Alpha);
    }

    private static void Close(Transform canvas, string opener)
    {
        var root = opener switch
        {
            "Button Shop" => canvas.GameObject.GetComponentInChildren<ShopManager>(true)!.uI,
            "Button Avatars" => canvas.GameObject.GetComponentInChildren<AvatarsShopManager>(true)!.uI,
            "Button Bosses" => canvas.GameObject.GetComponentInChildren<NewBossManager>(true)!.uI,
            _ => canvas.GameObject.GetComponentInChildren<SettingsManager>(true)!.uI,
        };
        Assert.True(root.ActiveInHierarchy, opener + " opened nothing");
        root.Transform.FindDeep("Button Close")!.GameObject.GetComponent<Button>()!.Click();
    }
}
