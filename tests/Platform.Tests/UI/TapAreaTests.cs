using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class TapAreaTests
{
    private sealed class Counter
    {
        public int Count;
        public void Hit() => Count++;
    }

    private static (TapArea Area, Counter Taps) MakeArea(UiFixture ui)
    {
        var rt = ui.Rect("TapArea", 0, 0, 0, 0);
        rt.AnchorMax = Vector2.One;
        var area = rt.GameObject.AddComponent<TapArea>();
        var taps = new Counter();
        area.OnTap.AddListener(taps.Hit);
        return (area, taps);
    }

    [Fact]
    public void Each_press_is_one_tap_even_two_in_one_frame()
    {
        using var ui = new UiFixture();
        var (_, taps) = MakeArea(ui);

        ui.Host.Input.QueueTap(new Vector2(500, 500));
        ui.Host.Step(5);
        Assert.Equal(1, taps.Count);

        ui.Host.Input.QueueTap(new Vector2(500, 500));
        ui.Host.Input.QueueTap(new Vector2(600, 700));
        ui.Host.Step();
        Assert.Equal(3, taps.Count);
        ui.Host.Step(3);
        Assert.Equal(3, taps.Count);
    }

    [Fact]
    public void A_held_key_taps_once_and_other_keys_only_when_listed()
    {
        using var ui = new UiFixture();
        var (area, taps) = MakeArea(ui);

        ui.Host.Input.QueueKeyDown(Key.Space);
        ui.Host.Step(10);
        ui.Host.Input.QueueKeyUp(Key.Space);
        ui.Host.Input.QueueKeyTap(Key.Enter);
        ui.Host.Step(2);
        Assert.Equal(1, taps.Count);

        area.Keys.Add(Key.Enter);
        ui.Host.Input.QueueKeyTap(Key.Enter);
        ui.Host.Step(2);
        Assert.Equal(2, taps.Count);
    }

    // Which pad the area listens to, the pad and button pressed → taps.
    [Theory]
    [InlineData(-1, 0, GamepadButton.FaceDown, 1)]
    [InlineData(-1, 3, GamepadButton.FaceUp, 1)]
    [InlineData(-1, 1, GamepadButton.RightTrigger, 1)]
    [InlineData(-1, 0, GamepadButton.Start, 0)]
    [InlineData(-1, 0, GamepadButton.DpadUp, 0)]
    [InlineData(1, 1, GamepadButton.FaceLeft, 1)]
    [InlineData(1, 0, GamepadButton.FaceDown, 0)]
    public void Pad_buttons_tap_on_the_pads_listened_to(int listened, int pad, GamepadButton button, int expected)
    {
        using var ui = new UiFixture();
        var (area, taps) = MakeArea(ui);
        area.Gamepad = listened;
        for (int p = 0; p < InputState.MaxGamepads; p++) ui.Host.Input.QueueGamepadConnected(p, "pad");
        ui.Host.Step();

        if (button == GamepadButton.RightTrigger)
        {
            ui.Host.Input.QueueGamepadAxis(pad, GamepadAxis.RightTrigger, 1f);
            ui.Host.Step();
            ui.Host.Input.QueueGamepadAxis(pad, GamepadAxis.RightTrigger, 0f);
        }
        else ui.Host.Input.QueueGamepadButtonTap(pad, button);
        ui.Host.Step(3);
        Assert.Equal(expected, taps.Count);
    }

    [Fact]
    public void Every_key_press_in_one_frame_is_a_tap()
    {
        using var ui = new UiFixture();
        var (_, taps) = MakeArea(ui);

        for (int i = 0; i < 3; i++)
        {
            ui.Host.Input.QueueKeyDown(Key.Space);
            ui.Host.Input.QueueKeyUp(Key.Space);
        }
        ui.Host.Step();
        Assert.Equal(3, taps.Count);
        Assert.False(ui.Host.Input.IsKeyDown(Key.Space));
    }

    [Fact]
    public void Press_on_a_button_above_the_area_is_no_tap()
    {
        using var ui = new UiFixture();
        var (_, taps) = MakeArea(ui);
        var button = ui.Add<Image>("Button", 100, 100, 200, 100).GameObject.AddComponent<Button>();
        var clicks = new Counter();
        button.OnClick.AddListener(clicks.Hit);

        ui.Host.Input.QueueTap(new Vector2(150, 150));
        ui.Host.Step(3);
        ui.Host.Input.QueueTap(new Vector2(150, 500));
        ui.Host.Step(3);

        Assert.Equal((1, 1), (clicks.Count, taps.Count));
    }
}
