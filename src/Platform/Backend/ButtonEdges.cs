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
    public void Sample(int presses, bool downNow, InputState input, Vector2 position, Key? key = null)
    {
        // A new press while held means the old one ended unseen in between.
        if (presses > 0 && IsDown) Send(false, input, position, key);
        for (int i = 0; i < presses; i++)
        {
            Send(true, input, position, key);
            if (i < presses - 1 || !downNow) Send(false, input, position, key);
        }
        if (presses == 0 && downNow != IsDown) Send(downNow, input, position, key);
        IsDown = downNow;
    }

    private static void Send(bool down, InputState input, Vector2 position, Key? key)
    {
        if (key is { } k)
        {
            if (down) input.QueueKeyDown(k); else input.QueueKeyUp(k);
        }
        else if (down) input.QueuePointerDown(position);
        else input.QueuePointerUp(position);
    }
}
