using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>
/// This frame's input, filled by the backend (or by a test) before the frame runs. Positions are window pixels,
/// origin top left. Touches and the mouse both drive the primary pointer.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new(), pressed = new(), released = new();
    private readonly List<PointerEvent> pendingPointer = new();
    private readonly List<Key> pendingKeyDown = new(), pendingKeyUp = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Pointer presses of this frame in order (several can arrive in one frame).</summary>
    public List<Vector2> PressesThisFrame { get; } = new();

    public bool IsKeyDown(Key key) => down.Contains(key);
    public bool WasKeyPressed(Key key) => pressed.Contains(key);
    public bool WasKeyReleased(Key key) => released.Contains(key);

    /// <summary>Queues a pointer move for the next frame (backends and tests).</summary>
    public void QueuePointerMove(Vector2 position) => pendingPointer.Add(new PointerEvent(PointerEventKind.Move, position));
    public void QueuePointerDown(Vector2 position) => pendingPointer.Add(new PointerEvent(PointerEventKind.Down, position));
    public void QueuePointerUp(Vector2 position) => pendingPointer.Add(new PointerEvent(PointerEventKind.Up, position));

    /// <summary>A press and release at one spot, delivered in the next frame (the release the frame after).</summary>
    public void QueueTap(Vector2 position)
    {
        QueuePointerDown(position);
        pendingPointer.Add(new PointerEvent(PointerEventKind.UpNextFrame, position));
    }

    public void QueueKeyDown(Key key) => pendingKeyDown.Add(key);
    public void QueueKeyUp(Key key) => pendingKeyUp.Add(key);

    /// <summary>A key press now and its release in the following frame.</summary>
    public void QueueKeyTap(Key key)
    {
        pendingKeyDown.Add(key);
        deferredKeyUp.Add(key);
    }

    private readonly List<Key> deferredKeyUp = new();
    private readonly List<PointerEvent> deferredPointer = new();

    /// <summary>Turns the queued events into this frame's state.</summary>
    public void BeginFrame()
    {
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        PressesThisFrame.Clear();
        pressed.Clear();
        released.Clear();
        foreach (var e in pendingPointer)
        {
            PointerPosition = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    PointerHeld = true; PointerPressedThisFrame = true; PressesThisFrame.Add(e.Position); break;
                case PointerEventKind.Up:
                    if (PointerHeld) PointerReleasedThisFrame = true;
                    PointerHeld = false; break;
                case PointerEventKind.UpNextFrame:
                    deferredPointer.Add(e with { Kind = PointerEventKind.Up }); break;
            }
        }
        pendingPointer.Clear();
        pendingPointer.AddRange(deferredPointer);
        deferredPointer.Clear();
        foreach (var k in pendingKeyDown) { if (down.Add(k)) pressed.Add(k); }
        foreach (var k in pendingKeyUp) { if (down.Remove(k)) released.Add(k); }
        pendingKeyDown.Clear();
        pendingKeyUp.Clear();
        pendingKeyUp.AddRange(deferredKeyUp);
        deferredKeyUp.Clear();
    }

    private enum PointerEventKind { Move, Down, Up, UpNextFrame }
    private readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
}

/// <summary>The keys the game reads.</summary>
public enum Key { Space, Enter, Escape, Backspace, Left, Right, Up, Down, F1, F2, F12, S, M, D }
