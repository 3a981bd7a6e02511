using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.UI;

/// <summary>
/// Moves a focus between the UI's buttons and sliders with the arrow keys, any gamepad's D-pad or left stick, and
/// presses the focused one with Enter or A (a focused slider steps with left and right instead). Only a control the
/// pointer could press is a candidate: shown, interactable, and not covered at its centre by anything drawn above it
/// (so an open panel with a backdrop keeps the focus to itself). The first press of a key or button only shows where
/// the focus is; a pointer press hides it again. Runs after the pointer in the frame; the ring is drawn over the UI.
/// </summary>
public sealed class UiNavigation : IFrameSystem, IDrawLayer2D
{
    private readonly Engine engine;
    private readonly UiSystem ui;
    private readonly List<Candidate> candidates = new();
    private Component? focused;
    private Action repeating;
    private float repeatIn;

    /// <summary>A held direction repeats after this long, then every <see cref="RepeatIntervalSeconds"/> (real time, so a paused game's menus repeat too).</summary>
    public float RepeatDelaySeconds { get; set; } = 0.4f;
    public float RepeatIntervalSeconds { get; set; } = 0.1f;

    internal UiNavigation(Engine engine, UiSystem ui)
    {
        this.engine = engine;
        this.ui = ui;
        engine.AddInputSystem(this);
        engine.AddDrawLayer(this);
    }

    public int Order => UiSystem.DrawOrder + 1;

    /// <summary>Off while the keys and pad buttons belong to something else (a bout's taps); turning it off hides the focus.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True while the focus ring shows; the keys and buttons act on the focus only then.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The focused <see cref="Button"/> or <see cref="Slider"/> while shown.</summary>
    public Component? Focused => IsShown ? focused : null;

    // Blue with a dark rim reads on light cards and on the green field alike, whatever the colour vision.
    public Color RingColor { get; set; } = new(0.1f, 0.55f, 1f);
    public Color RingShadow { get; set; } = new(0.05f, 0.05f, 0.12f, 0.85f);

    /// <summary>Window pixels between a control's edge and its ring.</summary>
    public float RingMargin { get; set; } = 6f;

    public void Tick(float deltaSeconds)
    {
        if (!Enabled)
        {
            IsShown = false;
            repeating = Action.None;
            return;
        }
        var events = engine.Backend.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var action = e.Kind switch
            {
                InputEventKind.PointerDown => Action.Hide,
                InputEventKind.KeyDown => e.Key switch
                {
                    Key.Left => Action.Left, Key.Right => Action.Right, Key.Up => Action.Up, Key.Down => Action.Down,
                    Key.Enter => Action.Submit, _ => Action.None,
                },
                InputEventKind.GamepadButtonDown => e.Button switch
                {
                    GamepadButton.DpadLeft or GamepadButton.StickLeft => Action.Left,
                    GamepadButton.DpadRight or GamepadButton.StickRight => Action.Right,
                    GamepadButton.DpadUp or GamepadButton.StickUp => Action.Up,
                    GamepadButton.DpadDown or GamepadButton.StickDown => Action.Down,
                    GamepadButton.FaceDown => Action.Submit,
                    _ => Action.None,
                },
                _ => Action.None,
            };
            if (action == Action.None) continue;
            if (action == Action.Hide)
            {
                IsShown = false;
                continue;
            }
            // Alt+Enter belongs to the window.
            if (action == Action.Submit && e.Kind == InputEventKind.KeyDown && (engine.Backend.Input.IsKeyDown(Key.LeftAlt) || engine.Backend.Input.IsKeyDown(Key.RightAlt))) continue;
            Act(action);
            if (action != Action.Submit) (repeating, repeatIn) = (action, RepeatDelaySeconds);
        }
        Repeat();
        if (IsShown) Revalidate();
    }

    private void Repeat()
    {
        var held = HeldDirection();
        if (held == Action.None || held != repeating)
        {
            repeating = Action.None;
            return;
        }
        repeatIn -= engine.Clock.UnscaledDeltaTime;
        if (repeatIn > 0f) return;
        repeatIn += RepeatIntervalSeconds;
        Act(held);
    }

    private Action HeldDirection()
    {
        var input = engine.Backend.Input;
        if (input.IsKeyDown(Key.Left)) return Action.Left;
        if (input.IsKeyDown(Key.Right)) return Action.Right;
        if (input.IsKeyDown(Key.Up)) return Action.Up;
        if (input.IsKeyDown(Key.Down)) return Action.Down;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            if (input.IsGamepadButtonDown(pad, GamepadButton.DpadLeft) || input.IsGamepadButtonDown(pad, GamepadButton.StickLeft)) return Action.Left;
            if (input.IsGamepadButtonDown(pad, GamepadButton.DpadRight) || input.IsGamepadButtonDown(pad, GamepadButton.StickRight)) return Action.Right;
            if (input.IsGamepadButtonDown(pad, GamepadButton.DpadUp) || input.IsGamepadButtonDown(pad, GamepadButton.StickUp)) return Action.Up;
            if (input.IsGamepadButtonDown(pad, GamepadButton.DpadDown) || input.IsGamepadButtonDown(pad, GamepadButton.StickDown)) return Action.Down;
        }
        return Action.None;
    }

    private void Act(Action action)
    {
        Collect();
        int current = IndexOf(focused);
        if (!IsShown || current < 0)
        {
            // The first press shows the focus where it is, or on the first control, without acting.
            current = current >= 0 ? current : First();
            if (current < 0) return;
            focused = candidates[current].Control;
            IsShown = true;
            return;
        }
        var control = candidates[current].Control;
        if (action == Action.Submit)
        {
            if (control is Button button) button.Submit();
            return;
        }
        if (control is Slider slider && slider.IsHorizontal && action is Action.Left or Action.Right)
        {
            slider.Step(action == Action.Right ? 1 : -1);
            return;
        }
        int next = Nearest(current, action);
        if (next < 0) return;
        focused = candidates[next].Control;
    }

    /// <summary>Keeps the focus on a control that can still be pressed, else hands it to the screen's first control.</summary>
    /// <remarks>A panel that opened over the focus, or closed under it, gives the focus to the main action of what now shows.</remarks>
    private void Revalidate()
    {
        Collect();
        int current = IndexOf(focused);
        if (current < 0) current = First();
        if (current < 0)
        {
            focused = null;
            return;
        }
        focused = candidates[current].Control;
    }

    private int IndexOf(Component? control)
    {
        if (control is null) return -1;
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].Control == control) return i;
        return -1;
    }

    /// <summary>The top-most control, the left-most of a row; among those marked <see cref="Button.FocusFirst"/> when there are any.</summary>
    private int First()
    {
        bool marked = false;
        for (int i = 0; i < candidates.Count && !marked; i++) marked = candidates[i].Control is Button { FocusFirst: true };
        int best = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (marked && candidates[i].Control is not Button { FocusFirst: true }) continue;
            var r = candidates[i].Rect;
            if (best < 0) { best = i; continue; }
            var b = candidates[best].Rect;
            bool sameRow = MathF.Abs(r.Center.Y - b.Center.Y) < MathF.Min(r.Height, b.Height) * 0.5f;
            if (sameRow ? r.X < b.X : r.Center.Y < b.Center.Y) best = i;
        }
        return best;
    }

    /// <summary>
    /// The closest control whose centre lies in the direction: distance along it, plus twice the sideways distance
    /// (none while the two overlap across it), so a control in line wins over a nearer one off to the side; one far
    /// off to the side does not count as lying that way.
    /// </summary>
    private int Nearest(int from, Action direction)
    {
        var a = candidates[from].Rect;
        var dir = direction switch { Action.Left => -Vector2.UnitX, Action.Right => Vector2.UnitX, Action.Up => -Vector2.UnitY, _ => Vector2.UnitY };
        bool horizontal = dir.Y == 0;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from) continue;
            var b = candidates[i].Rect;
            float along = Vector2.Dot(b.Center - a.Center, dir);
            if (along <= 1f) continue;
            float gap = horizontal
                ? MathF.Max(0f, MathF.Max(a.Y, b.Y) - MathF.Min(a.YMax, b.YMax))
                : MathF.Max(0f, MathF.Max(a.X, b.X) - MathF.Min(a.XMax, b.XMax));
            // Off to the side beyond a cone of about 63° either way: not in that direction at all.
            if (gap > 0f && MathF.Abs(Vector2.Dot(b.Center - a.Center, new Vector2(dir.Y, dir.X))) > along * 2f) continue;
            float score = along + 2f * gap;
            if (score < bestScore) (best, bestScore) = (i, score);
        }
        return best;
    }

    private void Collect()
    {
        candidates.Clear();
        ui.RefreshHits();
        for (int i = 0; i < ui.HitCount; i++)
        {
            var control = ControlOf(ui.HitGraphic(i).GameObject);
            if (control is null || IndexOf(control) >= 0 || !CanvasGroup.AllowsInteraction(control.GameObject)) continue;
            if (control is Slider { Interactable: false }) continue;
            var rt = control.GetComponent<RectTransform>();
            if (rt is null) continue;
            var rect = rt.GetScreenRect();
            // Covered where a player would aim: someone else's graphic takes a press there.
            if (ControlOf(ui.HitTopAt(rect.Center)) != control) continue;
            candidates.Add(new Candidate(control, rect));
        }
    }

    private static Component? ControlOf(GameObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Button or Slider && components[i].IsActiveAndEnabled) return components[i];
        }
        return null;
    }

    public void Draw(DrawList2D list, Vector2 screenSize)
    {
        if (!IsShown || focused is null || !focused.IsActiveAndEnabled) return;
        var rt = focused.GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.GetScreenRect();
        float m = RingMargin;
        var ring = new RectF(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
        float radius = MathF.Min(18f, MathF.Min(ring.Width, ring.Height) * 0.5f);
        list.Outline(new RectF(ring.X - 3, ring.Y - 3, ring.Width + 6, ring.Height + 6), RingShadow, 3f, radius + 3);
        list.Outline(ring, RingColor, 5f, radius);
    }

    private readonly record struct Candidate(Component Control, RectF Rect);

    private enum Action { None, Hide, Left, Right, Up, Down, Submit }
}
