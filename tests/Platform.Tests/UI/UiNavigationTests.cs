using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class UiNavigationTests
{
    /// <summary>Buttons named by letter whose clicks (and refused clicks, as "!name") land in one log.</summary>
    private sealed class Board
    {
        public readonly List<string> Clicks = new();
        public readonly Dictionary<string, Button> Buttons = new();

        public Button Add(UiFixture ui, string name, float x, float y, Transform? parent = null, float w = 200, float h = 100)
        {
            var image = ui.Add<Image>(name, x, y, w, h, parent);
            var button = image.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Clicks.Add(name));
            button.OnRefusedClick.AddListener(() => Clicks.Add("!" + name));
            Buttons[name] = button;
            return button;
        }
    }

    /// <summary>Plays a script: D-pad L R U D, arrow keys l r u d, stick flick right s, A for the pad's A, E for Enter, P for a pointer press on empty canvas.</summary>
    private static void Play(UiFixture ui, string script, int pad = 0)
    {
        var input = ui.Host.Input;
        foreach (char c in script)
        {
            switch (c)
            {
                case 'L': input.QueueGamepadButtonTap(pad, GamepadButton.DpadLeft); break;
                case 'R': input.QueueGamepadButtonTap(pad, GamepadButton.DpadRight); break;
                case 'U': input.QueueGamepadButtonTap(pad, GamepadButton.DpadUp); break;
                case 'D': input.QueueGamepadButtonTap(pad, GamepadButton.DpadDown); break;
                case 'A': input.QueueGamepadButtonTap(pad, GamepadButton.FaceDown); break;
                case 'l': input.QueueKeyTap(Key.Left); break;
                case 'r': input.QueueKeyTap(Key.Right); break;
                case 'u': input.QueueKeyTap(Key.Up); break;
                case 'd': input.QueueKeyTap(Key.Down); break;
                case 'E': input.QueueKeyTap(Key.Enter); break;
                case 's':
                    input.QueueGamepadAxis(pad, GamepadAxis.LeftX, 0.9f);
                    ui.Host.Step();
                    input.QueueGamepadAxis(pad, GamepadAxis.LeftX, 0f);
                    break;
                case 'P': input.QueueTap(new Vector2(1000, 1800)); break;
                default: continue;
            }
            ui.Host.Step(2);
        }
    }

    private static UiFixture WithPad(int pad = 0)
    {
        var ui = new UiFixture();
        ui.Host.Input.QueueGamepadConnected(pad, "Test Pad");
        ui.Host.Step();
        return ui;
    }

    // A B C on a top row, D E F below; the first press only shows the focus (on A).
    [Theory]
    [InlineData("A", "")]
    [InlineData("RA", "A")]
    [InlineData("RRRA", "C")]
    [InlineData("RRRRRA", "C")]
    [InlineData("RDA", "D")]
    [InlineData("DDRRLA", "E")]
    [InlineData("RRRDLUA", "B")]
    [InlineData("rrrE", "C")]
    [InlineData("rRdE", "E")]
    [InlineData("ssA", "B")]
    [InlineData("RRPA", "")]
    [InlineData("RRPRA", "B")]
    [InlineData("RRARRLLA", "B,A")]
    public void Directions_move_the_focus_and_A_or_Enter_presses_it(string script, string clicked)
    {
        using var ui = WithPad();
        var board = new Board();
        board.Add(ui, "A", 100, 100); board.Add(ui, "B", 400, 100); board.Add(ui, "C", 700, 100);
        board.Add(ui, "D", 100, 300); board.Add(ui, "E", 400, 300); board.Add(ui, "F", 700, 300);

        Play(ui, script);

        Assert.Equal(clicked, string.Join(",", board.Clicks));
    }

    // A wide button at the bottom and a small one above and a little to the right: right from the wide one is no move,
    // up is.
    [Theory]
    [InlineData("RRA", "Done")]
    [InlineData("RUA", "Tile")]
    [InlineData("RURA", "Tile")]
    [InlineData("RUDA", "Done")]
    public void A_control_far_off_to_the_side_is_not_in_that_direction(string script, string clicked)
    {
        using var ui = WithPad();
        var board = new Board();
        board.Add(ui, "Done", 300, 1200, w: 400, h: 120).FocusFirst = true;
        board.Add(ui, "Tile", 560, 800, w: 150, h: 150);
        Play(ui, script);
        Assert.Equal(clicked, string.Join(",", board.Clicks));
    }

    [Fact]
    public void Focus_keeps_to_the_panel_on_top_and_comes_back_when_it_closes()
    {
        using var ui = WithPad();
        var board = new Board();
        board.Add(ui, "Play", 100, 1500); board.Add(ui, "Shop", 600, 1500);
        var locked = board.Add(ui, "Locked", 100, 1700);
        locked.GameObject.AddComponent<CanvasGroup>().Interactable = false;

        Play(ui, "RR");
        Assert.Same(board.Buttons["Shop"], ui.Ui.Navigation.Focused);
        Play(ui, "D");
        // The control held off by its group cannot take the focus.
        Assert.Same(board.Buttons["Shop"], ui.Ui.Navigation.Focused);

        // A panel with a backdrop over the whole canvas: what lies beneath cannot be pressed, so it cannot be focused.
        var panel = ui.Add<Image>("Panel", 0, 0, 1080, 1920);
        board.Add(ui, "Close", 100, 100, panel.Transform);
        board.Add(ui, "Buy", 100, 400, panel.Transform).FocusFirst = true;
        board.Add(ui, "Info", 100, 700, panel.Transform);
        ui.Host.Step();
        // The panel's main action takes the focus, not its top control.
        Assert.Same(board.Buttons["Buy"], ui.Ui.Navigation.Focused);
        Play(ui, "DDDRRUUA");
        Assert.Equal("Close", string.Join(",", board.Clicks));

        panel.GameObject.SetActive(false);
        ui.Host.Step();
        Assert.NotNull(ui.Ui.Navigation.Focused);
        Assert.NotSame(panel.GameObject, ui.Ui.Navigation.Focused!.GameObject.Transform.Parent?.GameObject);
        Play(ui, "LA");
        Assert.Equal("Close,Play", string.Join(",", board.Clicks));
    }

    [Fact]
    public void A_focused_slider_steps_sideways_and_lets_the_focus_go_up_and_down()
    {
        using var ui = WithPad();
        var board = new Board();
        board.Add(ui, "Above", 100, 100);
        var track = ui.Add<Image>("Volume", 100, 400, 600, 60);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 50;
        board.Add(ui, "Below", 100, 700);

        Play(ui, "DD");
        Assert.Same(slider, ui.Ui.Navigation.Focused);
        Play(ui, "RRRL");
        Assert.Equal(70, slider.Value);
        Play(ui, "llllllllll");
        Assert.Equal(0, slider.Value);
        Play(ui, "DA");
        Assert.Equal("Below", string.Join(",", board.Clicks));
    }

    // Held for so many frames of 1/60 s, by key or by pad → the volume, from 50, in steps of 10.
    [Theory]
    [InlineData(false, 1, 60)]
    [InlineData(false, 20, 60)]
    [InlineData(false, 27, 70)]
    [InlineData(true, 33, 80)]
    [InlineData(true, 600, 100)]
    public void A_held_direction_repeats_after_a_moment(bool pad, int frames, int expected)
    {
        using var ui = WithPad();
        var track = ui.Add<Image>("Volume", 100, 400, 600, 60);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 50;
        Play(ui, "D");
        Assert.Same(slider, ui.Ui.Navigation.Focused);

        var input = ui.Host.Input;
        if (pad) input.QueueGamepadButtonDown(0, GamepadButton.DpadRight); else input.QueueKeyDown(Key.Right);
        ui.Host.Step(frames);
        if (pad) input.QueueGamepadButtonUp(0, GamepadButton.DpadRight); else input.QueueKeyUp(Key.Right);
        ui.Host.Step(30);
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Pads_plugged_in_late_or_at_another_index_navigate_and_a_pulled_pad_leaves_nothing_held()
    {
        using var ui = new UiFixture();
        var board = new Board();
        board.Add(ui, "A", 100, 100); board.Add(ui, "B", 400, 100);
        var input = ui.Host.Input;

        Play(ui, "RRA");
        Assert.Empty(board.Clicks);

        input.QueueGamepadConnected(2, "Late Pad");
        ui.Host.Step();
        Play(ui, "RRA", pad: 2);
        Assert.Equal("B", string.Join(",", board.Clicks));

        // Pulled out with the D-pad held: the hold ends there, and the next pad's first press is its own.
        input.QueueGamepadButtonDown(2, GamepadButton.DpadLeft);
        ui.Host.Step();
        input.QueueGamepadDisconnected(2);
        ui.Host.Step();
        Assert.False(input.IsGamepadButtonDown(2, GamepadButton.DpadLeft));
        input.QueueGamepadConnected(0, "Next Pad");
        ui.Host.Step();
        Play(ui, "LRA");
        Assert.Equal("B,B", string.Join(",", board.Clicks));
    }

    [Fact]
    public void A_greyed_button_pressed_with_A_says_why_like_a_click()
    {
        using var ui = WithPad();
        var board = new Board();
        board.Add(ui, "Offer", 100, 100).Interactable = false;
        Play(ui, "RA");
        Assert.Equal("!Offer", string.Join(",", board.Clicks));
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focus_only_while_shown_and_enabled()
    {
        using var ui = WithPad();
        var board = new Board();
        board.Add(ui, "A", 100, 100);
        var nav = ui.Ui.Navigation;

        Assert.DoesNotContain(UiFixture.Commands(ui.Draw()), c => c.Kind == Corvane.Platform.Rendering.DrawKind.Outline);
        Play(ui, "R");
        var ring = Assert.Single(UiFixture.Commands(ui.Draw()), c => c.Kind == Corvane.Platform.Rendering.DrawKind.Outline && c.Color == nav.RingColor);
        Assert.True(ring.Rect.X < 100 && ring.Rect.XMax > 300 && ring.Rect.Y < 100 && ring.Rect.YMax > 200);

        nav.Enabled = false;
        Play(ui, "RA");
        Assert.DoesNotContain(UiFixture.Commands(ui.Draw()), c => c.Kind == Corvane.Platform.Rendering.DrawKind.Outline);
        Assert.Empty(board.Clicks);
    }
}
