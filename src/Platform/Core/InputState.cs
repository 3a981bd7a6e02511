using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>
/// This frame's input, filled by the backend (or by a test) before the frame runs. Positions are window pixels,
/// origin top left. Touches and the mouse both drive the primary pointer. The backend queues every press and release
/// it saw in order, so a press and its release between two frames are both in <see cref="Events"/>: one tap.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new(), released = new();
    private readonly int[] keyPresses = new int[KeyCount];
    private readonly List<InputEvent> pending = new(), deferred = new(), events = new();

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer is held at the end of this frame's events.</summary>
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Pointer presses of this frame in order (several can arrive in one frame).</summary>
    public List<Vector2> PressesThisFrame { get; } = new();

    /// <summary>This frame's pointer and key events in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>Pointer presses and key presses since start: the window host reports them when it stops.</summary>
    public long TotalPointerPresses { get; private set; }
    public long TotalKeyPresses { get; private set; }

    public bool IsKeyDown(Key key) => down.Contains(key);
    public bool WasKeyPressed(Key key) => keyPresses[(int)key] > 0;
    public bool WasKeyReleased(Key key) => released.Contains(key);

    /// <summary>How many times the key went down this frame (a fast double tap can land in one frame).</summary>
    public int KeyPressCount(Key key) => keyPresses[(int)key];

    /// <summary>Queues a pointer move for the next frame (backends and tests).</summary>
    public void QueuePointerMove(Vector2 position) => pending.Add(new InputEvent(InputEventKind.PointerMove, position, default));
    public void QueuePointerDown(Vector2 position) => pending.Add(new InputEvent(InputEventKind.PointerDown, position, default));
    public void QueuePointerUp(Vector2 position) => pending.Add(new InputEvent(InputEventKind.PointerUp, position, default));

    /// <summary>A press and release at one spot, delivered in the next frame (the release the frame after).</summary>
    public void QueueTap(Vector2 position)
    {
        QueuePointerDown(position);
        deferred.Add(new InputEvent(InputEventKind.PointerUp, position, default));
    }

    public void QueueKeyDown(Key key) => pending.Add(new InputEvent(InputEventKind.KeyDown, PointerPosition, key));
    public void QueueKeyUp(Key key) => pending.Add(new InputEvent(InputEventKind.KeyUp, PointerPosition, key));

    /// <summary>A key press now and its release in the following frame.</summary>
    public void QueueKeyTap(Key key)
    {
        QueueKeyDown(key);
        deferred.Add(new InputEvent(InputEventKind.KeyUp, PointerPosition, key));
    }

    /// <summary>Turns the queued events into this frame's events and state.</summary>
    public void BeginFrame()
    {
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        PressesThisFrame.Clear();
        Array.Clear(keyPresses);
        released.Clear();
        events.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerDown:
                    // A press while held means its release was never seen: end the old press where the pointer was.
                    if (PointerHeld) events.Add(new InputEvent(InputEventKind.PointerUp, PointerPosition, default));
                    PointerPosition = e.Position;
                    PointerHeld = PointerPressedThisFrame = true;
                    PressesThisFrame.Add(e.Position);
                    TotalPointerPresses++;
                    break;
                case InputEventKind.PointerUp:
                    if (!PointerHeld) continue;
                    PointerPosition = e.Position;
                    PointerHeld = false;
                    PointerReleasedThisFrame = true;
                    break;
                case InputEventKind.KeyDown:
                    if (!down.Add(e.Key)) continue;
                    keyPresses[(int)e.Key]++;
                    TotalKeyPresses++;
                    break;
                case InputEventKind.KeyUp:
                    if (!down.Remove(e.Key)) continue;
                    released.Add(e.Key);
                    break;
            }
            events.Add(e);
        }
        pending.Clear();
        pending.AddRange(deferred);
        deferred.Clear();
    }
}

/// <summary>The keys the game reads.</summary>
public enum Key { Space, Enter, Escape, Backspace, Left, Right, Up, Down, F1, F2, F12, S, M, D, P, F11, LeftAlt, RightAlt, W }
