using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>What the real "Main" tells and shows the player from the start of play to the first pulls.</summary>
public sealed class BoutInstructionsTests : IDisposable
{
    private readonly GameManagerMainGame main = new();

    // No daily reward gets ready, so that no panel opens over the bout's start by itself.
    public BoutInstructionsTests() => WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());

    public void Dispose() => main.Dispose();

    private PowerMeter3DIndicator Indicator => main.Manager.powerMeter3D.indicator;

    /// <summary>The canvas objects in the order they are drawn: each after its parent, children in order.</summary>
    private static List<GameObject> DrawOrder(Transform root)
    {
        var order = new List<GameObject>();
        Walk(root);
        return order;

        void Walk(Transform t)
        {
            order.Add(t.GameObject);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
    }

    [Fact]
    public void One_instruction_at_a_time_and_the_stop_stays_in_view_with_its_flash_before_the_power_bar_takes_over()
    {
        main.ToPlay();
        var stop = Indicator.transHintStop;
        var keep = Indicator.transHintKeepTapping;
        var flash = Indicator.lockFlash!;
        var cursor = TapPowerMeter.Instance!.cursorMesh;
        for (int frame = 0; frame < 30; frame++)
        {
            main.Step();
            Assert.True(stop.ActiveInHierarchy);
            Assert.False(keep.ActiveInHierarchy);
        }

        main.TapScreen();
        main.Step();
        Assert.False(stop.ActiveInHierarchy);
        Assert.True(keep.ActiveInHierarchy);
        Assert.True(flash.ActiveInHierarchy);
        Assert.True(TapPowerMeter.Instance.powerBar.ActiveInHierarchy);
        // The stopped indicator stays in view a moment, so that the player sees where it stopped.
        Assert.True(cursor.Enabled);
        main.Seconds(0.3f);
        Assert.True(cursor.Enabled);
        main.Seconds(0.3f);
        Assert.False(cursor.Enabled);
        Assert.False(flash.ActiveInHierarchy);
        Assert.False(stop.ActiveInHierarchy);
        Assert.True(keep.ActiveInHierarchy);
    }

    [Fact]
    public void Tap_coins_are_drawn_under_the_hints_and_the_counters()
    {
        main.ToPlay();
        main.TapScreen();
        main.Step();
        Assert.False(Indicator.isMoving);
        // Locked on green, where every pull tap sends a coin to the counter.
        Indicator.region = PowerMeterRegion.Green;
        for (int tap = 0; tap < 3; tap++)
        {
            main.TapScreen();
            main.Step();
        }
        main.Step(10);

        var coins = main.Manager.powerMeter3D.indicator.tapTapRewardManager.poolerCoins;
        var canvas = coins.Transform;
        while (canvas.Parent is not null) canvas = canvas.Parent;
        var order = DrawOrder(canvas);
        var flying = order.Where(o => o.Name == "Tap Coin" && o.ActiveInHierarchy).ToList();
        Assert.Equal(3, flying.Count);
        int lastCoin = flying.Max(order.IndexOf);

        string[] labelled = ["Hint Stop", "Hint Keep Tapping", "Coins Counter", "Level", "Players Bar", "Power Bar"];
        foreach (var name in labelled)
        {
            var holder = order.First(o => o.Name == name);
            foreach (var label in holder.GetComponentsInChildren<Label>(includeInactive: true))
                Assert.True(order.IndexOf(label.GameObject) > lastCoin, $"{name}/{label.GameObject.Name} is drawn under a tap coin");
        }
    }
}
