using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>A pad player who keeps pressing A, the tap, past the bout's end presses nothing but the end card's own controls.</summary>
public sealed class PadBoutEndTests
{
    [Fact]
    public void Tapping_on_with_A_after_the_last_pull_never_presses_the_banner()
    {
        using var main = new GameManagerMainGame();
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.Game.Host.Input.QueueGamepadConnected(0, "Test Pad");
        main.ToMenu();
        var nav = UiSystem.For(main.Game.Engine).Navigation;
        main.Game.Host.Input.QueueGamepadButtonTap(0, GamepadButton.DpadDown);
        main.Step(2);
        Assert.Equal("Button Play", nav.Focused?.GameObject.Name);
        main.Game.Host.Input.QueueGamepadButtonTap(0, GamepadButton.FaceDown);
        main.SecondsUntil(() => main.Manager.active, 10f);

        int bannerPresses = 0;
        Button? banner = null;

        main.Manager.botPlayer.Pulled(1000f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 6 && !main.Manager.levelFinishManager.uI.ActiveInHierarchy; i += 6)
        {
            main.Game.Host.Input.QueueGamepadButtonTap(0, GamepadButton.FaceDown);
            main.Step(6);
            if (nav.Focused is { } f) seen.Add(f.GameObject.Name);
            if (banner is null && nav.Focused is Button { GameObject.Name: "Ad Banner" } b) (banner = b).OnClick.AddListener(() => bannerPresses++);
        }
        Assert.Equal(0, bannerPresses);
        Assert.DoesNotContain("Ad Banner", seen);
    }
}
