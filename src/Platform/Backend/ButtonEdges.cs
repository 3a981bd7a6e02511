using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Backend;

/// <summary>
/// Turns what one device poll saw of a button (how many presses its queue holds, and whether it is down now) into
/// ordered press and release events, so a press released before the poll still arrives as a press and a release.
/// One per button; polls may come many times a frame.
/// </summary>
internal struct ButtonEdges
{
    public bool IsDown { get; private set; }

    /// <summary>Queues the edges for the pointer at <paramref name="position"/>, or for <paramref name="key"/> when given.</summary>
    public void Sample(int presses, bool downNow, InputState input, Vector2 position, Key? key = null) =>
        Sample(presses, downNow, input, new Target(position, key, -1, default));

    /// <summary>Queues the edges for a gamepad's button.</summary>
    public void SamplePad(int presses, bool downNow, InputState input, int pad, GamepadButton button) =>
        Sample(presses, downNow, input, new Target(default, null, pad, button));

    private void Sample(int presses, bool downNow, InputState input, Target target)
    {
        // A new press while held means the old one ended unseen in between.
        if (presses > 0 && IsDown) Send(false, input, target);
        for (int i = 0; i < presses; i++)
        {
            Send(true, input, target);
            if (i < presses - 1 || !downNow) Send(false, input, target);
        }
        if (presses == 0 && downNow != IsDown) Send(downNow, input, target);
        IsDown = downNow;
    }

    private static void Send(bool down, InputState input, Target target)
    {
        var (position, key, pad, button) = target;
        if (pad >= 0)
        {
            if (down) input.QueueGamepadButtonDown(pad, button); else input.QueueGamepadButtonUp(pad, button);
        }
        else if (key is { } k)
        {
            if (down) input.QueueKeyDown(k); else input.QueueKeyUp(k);
        }
        else if (down) input.QueuePointerDown(position);
        else input.QueuePointerUp(position);
    }

    private readonly record struct Target(Vector2 Position, Key? Key, int Pad, GamepadButton Button);
}
