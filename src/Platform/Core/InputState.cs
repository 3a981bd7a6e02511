using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>
/// This frame's input, filled by the backend (or by a test) before the frame runs. Positions are window pixels,
/// origin top left. Touches and the mouse both drive the primary pointer. The backend queues every press and release
/// it saw in order, so a press and its release between two frames are both in <see cref="Events"/>: one tap.
/// Gamepads work the same way, each at its own index below <see cref="MaxGamepads"/>: a pad may come and go at any
/// frame, and going releases everything it held.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly int[] keyPresses = new int[KeyCount];
    private readonly List<InputEvent> pending = new(), deferred = new(), events = new();

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    /// <summary>Gamepads are numbered from 0 below this.</summary>
    public const int MaxGamepads = 4;

    // A stick or trigger presses its button past the first mark and lets go below the second, so a wobble near the
    // mark is not a stream of presses. Some pads report a trigger half pulled until it is first touched.
    private const float StickPress = 0.5f, StickRelease = 0.3f, TriggerPress = 0.75f, TriggerRelease = 0.4f;

    private readonly bool[] padConnected = new bool[MaxGamepads];
    private readonly string[] padNames = new string[MaxGamepads];
    private readonly bool[] padDown = new bool[MaxGamepads * ButtonCount], padReleased = new bool[MaxGamepads * ButtonCount];
    private readonly int[] padPresses = new int[MaxGamepads * ButtonCount];
    private readonly float[] padAxes = new float[MaxGamepads * AxisCount];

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

    /// <summary>How many times the key went down this frame (a fast double tap can land in one frame).</summary>
    public int KeyPressCount(Key key) => keyPresses[(int)key];

    /// <summary>The kind of device of the latest press: what on-screen hints should name.</summary>
    public InputDevice LastUsedDevice { get; private set; } = InputDevice.Pointer;

    public bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && padConnected[pad];

    /// <summary>The name the system gives the pad, empty when none is connected there.</summary>
    public string GamepadName(int pad) => IsGamepadConnected(pad) ? padNames[pad] : "";

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => (uint)pad < MaxGamepads && padDown[Slot(pad, button)];
    public bool WasGamepadButtonPressed(int pad, GamepadButton button) => GamepadButtonPressCount(pad, button) > 0;
    public bool WasGamepadButtonReleased(int pad, GamepadButton button) => (uint)pad < MaxGamepads && padReleased[Slot(pad, button)];

    /// <summary>How many times the pad's button went down this frame.</summary>
    public int GamepadButtonPressCount(int pad, GamepadButton button) => (uint)pad < MaxGamepads ? padPresses[Slot(pad, button)] : 0;

    /// <summary>Presses of the button this frame over every connected pad.</summary>
    public int AnyGamepadButtonPressCount(GamepadButton button)
    {
        int n = 0;
        for (int pad = 0; pad < MaxGamepads; pad++) n += padPresses[Slot(pad, button)];
        return n;
    }

    public bool WasAnyGamepadButtonPressed(GamepadButton button) => AnyGamepadButtonPressCount(button) > 0;

    public float GetGamepadAxis(int pad, GamepadAxis axis) => (uint)pad < MaxGamepads ? padAxes[pad * AxisCount + (int)axis] : 0f;

    private static int Slot(int pad, GamepadButton button) => pad * ButtonCount + (int)button;

    /// <summary>Queues a pad appearing at <paramref name="pad"/> (backends and tests); its buttons start released.</summary>
    public void QueueGamepadConnected(int pad, string name)
    {
        if ((uint)pad >= MaxGamepads) return;
        padNames[pad] = name;
        pending.Add(new InputEvent(InputEventKind.GamepadConnected, PointerPosition, default, pad));
    }

    /// <summary>Queues the pad going away; whatever it held is released in the same frame.</summary>
    public void QueueGamepadDisconnected(int pad) => QueuePad(InputEventKind.GamepadDisconnected, pad, default);

    public void QueueGamepadButtonDown(int pad, GamepadButton button) => QueuePad(InputEventKind.GamepadButtonDown, pad, button);
    public void QueueGamepadButtonUp(int pad, GamepadButton button) => QueuePad(InputEventKind.GamepadButtonUp, pad, button);

    /// <summary>A button press now and its release in the following frame.</summary>
    public void QueueGamepadButtonTap(int pad, GamepadButton button)
    {
        QueueGamepadButtonDown(pad, button);
        if ((uint)pad < MaxGamepads) deferred.Add(new InputEvent(InputEventKind.GamepadButtonUp, PointerPosition, default, pad, button));
    }

    /// <summary>Queues an axis's new position; the backend sends one only when it changed.</summary>
    public void QueueGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        if ((uint)pad >= MaxGamepads || !float.IsFinite(value)) return;
        float lo = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        pending.Add(new InputEvent(InputEventKind.GamepadAxisMove, PointerPosition, default, pad, default, axis, Math.Clamp(value, lo, 1f)));
    }

    private void QueuePad(InputEventKind kind, int pad, GamepadButton button)
    {
        if ((uint)pad < MaxGamepads) pending.Add(new InputEvent(kind, PointerPosition, default, pad, button));
    }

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
        Array.Clear(padPresses);
        Array.Clear(padReleased);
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
                    LastUsedDevice = InputDevice.Pointer;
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
                    LastUsedDevice = InputDevice.Keyboard;
                    break;
                case InputEventKind.KeyUp:
                    if (!down.Remove(e.Key)) continue;
                    break;
                case InputEventKind.GamepadConnected:
                    if (padConnected[e.Pad]) continue;
                    padConnected[e.Pad] = true;
                    break;
                case InputEventKind.GamepadDisconnected:
                    if (!padConnected[e.Pad]) continue;
                    ReleasePad(e.Pad);
                    padConnected[e.Pad] = false;
                    break;
                case InputEventKind.GamepadButtonDown:
                    if (!padConnected[e.Pad]) continue;
                    PadDown(e.Pad, e.Button);
                    continue;
                case InputEventKind.GamepadButtonUp:
                    PadUp(e.Pad, e.Button);
                    continue;
                case InputEventKind.GamepadAxisMove:
                    if (!padConnected[e.Pad]) continue;
                    MoveAxis(e);
                    break;
            }
            events.Add(e);
        }
        pending.Clear();
        pending.AddRange(deferred);
        deferred.Clear();
    }

    private void PadDown(int pad, GamepadButton button)
    {
        int slot = Slot(pad, button);
        if (padDown[slot]) return;
        padDown[slot] = true;
        padPresses[slot]++;
        LastUsedDevice = InputDevice.Gamepad;
        events.Add(new InputEvent(InputEventKind.GamepadButtonDown, PointerPosition, default, pad, button));
    }

    private void PadUp(int pad, GamepadButton button)
    {
        int slot = Slot(pad, button);
        if (!padDown[slot]) return;
        padDown[slot] = false;
        padReleased[slot] = true;
        events.Add(new InputEvent(InputEventKind.GamepadButtonUp, PointerPosition, default, pad, button));
    }

    private void ReleasePad(int pad)
    {
        for (int b = 0; b < ButtonCount; b++) PadUp(pad, (GamepadButton)b);
        Array.Clear(padAxes, pad * AxisCount, AxisCount);
    }

    private void MoveAxis(InputEvent e)
    {
        padAxes[e.Pad * AxisCount + (int)e.Axis] = e.Value;
        switch (e.Axis)
        {
            case GamepadAxis.LeftX:
                AxisButton(e.Pad, GamepadButton.StickRight, e.Value, StickPress, StickRelease);
                AxisButton(e.Pad, GamepadButton.StickLeft, -e.Value, StickPress, StickRelease);
                break;
            case GamepadAxis.LeftY:
                AxisButton(e.Pad, GamepadButton.StickDown, e.Value, StickPress, StickRelease);
                AxisButton(e.Pad, GamepadButton.StickUp, -e.Value, StickPress, StickRelease);
                break;
            case GamepadAxis.LeftTrigger: AxisButton(e.Pad, GamepadButton.LeftTrigger, e.Value, TriggerPress, TriggerRelease); break;
            case GamepadAxis.RightTrigger: AxisButton(e.Pad, GamepadButton.RightTrigger, e.Value, TriggerPress, TriggerRelease); break;
        }
    }

    private void AxisButton(int pad, GamepadButton button, float value, float press, float release)
    {
        if (value >= press) PadDown(pad, button);
        else if (value < release) PadUp(pad, button);
    }
}

/// <summary>The keys the game reads.</summary>
public enum Key { Space, Enter, Escape, Backspace, Left, Right, Up, Down, F1, F2, F12, S, M, D, P, F11, LeftAlt, RightAlt, W }
