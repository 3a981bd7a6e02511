using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Core;

public sealed class GamepadInputTests
{
    private static InputState Connected(int pad)
    {
        var input = new InputState();
        input.QueueGamepadConnected(pad, "Test Pad");
        input.BeginFrame();
        return input;
    }

    [Fact]
    public void A_tap_is_one_press_on_its_own_pad_then_a_release()
    {
        var input = Connected(1);
        input.QueueGamepadButtonTap(1, GamepadButton.FaceDown);
        input.BeginFrame();
        Assert.Equal((1, 0, true), (input.GamepadButtonPressCount(1, GamepadButton.FaceDown), input.GamepadButtonPressCount(0, GamepadButton.FaceDown), input.IsGamepadButtonDown(1, GamepadButton.FaceDown)));
        Assert.Equal(InputDevice.Gamepad, input.LastUsedDevice);
        input.BeginFrame();
        Assert.Equal((0, false, true), (input.GamepadButtonPressCount(1, GamepadButton.FaceDown), input.IsGamepadButtonDown(1, GamepadButton.FaceDown), input.WasGamepadButtonReleased(1, GamepadButton.FaceDown)));
    }

    [Fact]
    public void A_pad_not_plugged_in_presses_nothing_and_unplugging_releases_what_it_held()
    {
        var input = new InputState();
        input.QueueGamepadButtonDown(0, GamepadButton.FaceDown);
        input.BeginFrame();
        Assert.False(input.WasAnyGamepadButtonPressed(GamepadButton.FaceDown));

        input.QueueGamepadConnected(0, "Test Pad");
        input.QueueGamepadButtonDown(0, GamepadButton.Start);
        input.QueueGamepadAxis(0, GamepadAxis.LeftX, 0.8f);
        input.BeginFrame();
        Assert.Equal(("Test Pad", true, true), (input.GamepadName(0), input.WasGamepadButtonPressed(0, GamepadButton.Start), input.IsGamepadButtonDown(0, GamepadButton.StickRight)));

        input.QueueGamepadDisconnected(0);
        input.BeginFrame();
        Assert.Equal((false, true, true, 0f), (input.IsGamepadConnected(0), input.WasGamepadButtonReleased(0, GamepadButton.Start), input.WasGamepadButtonReleased(0, GamepadButton.StickRight), input.GetGamepadAxis(0, GamepadAxis.LeftX)));

        // Plugged in again, it starts from nothing held.
        input.QueueGamepadConnected(0, "Other Pad");
        input.QueueGamepadButtonDown(0, GamepadButton.Start);
        input.BeginFrame();
        Assert.Equal(("Other Pad", 1), (input.GamepadName(0), input.GamepadButtonPressCount(0, GamepadButton.Start)));
    }

    // Positions the axis passes through, one per frame → presses of the button it drives.
    [Theory]
    [InlineData(GamepadAxis.LeftX, GamepadButton.StickRight, new[] { 0.6f, 0f, 0.6f, 0f }, 2)]
    [InlineData(GamepadAxis.LeftX, GamepadButton.StickRight, new[] { 0.6f, 0.4f, 0.6f, 0.45f, 0.9f }, 1)]
    [InlineData(GamepadAxis.LeftX, GamepadButton.StickLeft, new[] { -0.7f, -0.2f, -0.7f }, 2)]
    [InlineData(GamepadAxis.LeftX, GamepadButton.StickLeft, new[] { 0.7f, 0.1f }, 0)]
    [InlineData(GamepadAxis.LeftY, GamepadButton.StickUp, new[] { -0.6f, 0f }, 1)]
    [InlineData(GamepadAxis.LeftY, GamepadButton.StickDown, new[] { 0.6f, 0.35f, 0.6f, 0.2f, 0.6f }, 2)]
    [InlineData(GamepadAxis.RightTrigger, GamepadButton.RightTrigger, new[] { 0.5f, 0.5f }, 0)]
    [InlineData(GamepadAxis.RightTrigger, GamepadButton.RightTrigger, new[] { 1f, 0.6f, 1f, 0f, 0.8f }, 2)]
    public void Sticks_and_triggers_press_like_buttons_without_chattering(GamepadAxis axis, GamepadButton button, float[] positions, int presses)
    {
        var input = Connected(0);
        int seen = 0;
        foreach (float p in positions)
        {
            input.QueueGamepadAxis(0, axis, p);
            input.BeginFrame();
            seen += input.GamepadButtonPressCount(0, button);
        }
        Assert.Equal(presses, seen);
    }

    [Fact]
    public void Presses_of_every_device_arrive_in_order_and_the_last_names_the_device()
    {
        var input = Connected(3);
        input.QueueKeyTap(Key.Space);
        input.QueueGamepadButtonTap(3, GamepadButton.FaceDown);
        input.BeginFrame();
        Assert.Equal([InputEventKind.KeyDown, InputEventKind.GamepadButtonDown], input.Events.Select(e => e.Kind));
        Assert.Equal((3, InputDevice.Gamepad), (input.Events[1].Pad, input.LastUsedDevice));
        input.QueueTap(new(4, 4));
        input.BeginFrame();
        Assert.Equal(InputDevice.Pointer, input.LastUsedDevice);
    }
}
