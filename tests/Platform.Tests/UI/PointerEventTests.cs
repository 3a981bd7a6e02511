using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class PointerEventTests
{
    private sealed class Clicks
    {
        public int Count;
        public Graphic Owner = null!;
        public void Hit() => Count++;
    }

    private static (Button Button, Clicks Clicks) MakeButton(UiFixture ui, string name, float x, float y, Transform? parent = null)
    {
        var image = ui.Add<Image>(name, x, y, 200, 100, parent);
        var button = image.GameObject.AddComponent<Button>();
        var clicks = new Clicks { Owner = image };
        button.OnClick.AddListener(clicks.Hit);
        return (button, clicks);
    }

    private static readonly Vector2 OnA = new(150, 150), OnB = new(450, 150);

    [Fact]
    public void Click_needs_press_and_release_on_the_same_button()
    {
        using var ui = new UiFixture();
        var (_, a) = MakeButton(ui, "A", 100, 100);
        var (_, b) = MakeButton(ui, "B", 400, 100);

        ui.Host.Tap(OnA);
        Assert.Equal(1, a.Count);

        ui.Host.Input.QueuePointerDown(OnA);
        ui.Host.Step();
        ui.Host.Input.QueuePointerUp(OnB);
        ui.Host.Step();
        Assert.Equal((1, 0), (a.Count, b.Count));

        // Press and release inside one frame still clicks.
        ui.Host.Input.QueuePointerDown(OnB);
        ui.Host.Input.QueuePointerUp(OnB);
        ui.Host.Step();
        Assert.Equal(1, b.Count);

        // A release and the next press in one frame: the held press ends first, where it was.
        ui.Host.Input.QueuePointerDown(OnA);
        ui.Host.Step();
        ui.Host.Input.QueuePointerUp(OnA);
        ui.Host.Input.QueuePointerDown(OnB);
        ui.Host.Step();
        ui.Host.Input.QueuePointerUp(OnB);
        ui.Host.Step();
        Assert.Equal((2, 2), (a.Count, b.Count));
    }

    [Fact]
    public void Whole_clicks_on_two_buttons_inside_one_frame_both_click()
    {
        using var ui = new UiFixture();
        var (_, a) = MakeButton(ui, "A", 100, 100);
        var (_, b) = MakeButton(ui, "B", 400, 100);

        ui.Host.Input.QueuePointerDown(OnA);
        ui.Host.Input.QueuePointerUp(OnA);
        ui.Host.Input.QueuePointerDown(OnB);
        ui.Host.Input.QueuePointerUp(OnB);
        ui.Host.Step();

        Assert.Equal((1, 1), (a.Count, b.Count));
    }

    [Fact]
    public void Not_interactable_buttons_and_groups_give_no_click()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui, "A", 100, 100);

        button.Interactable = false;
        ui.Host.Tap(OnA);
        button.Interactable = true;
        var group = ui.Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.Tap(OnA);
        Assert.Equal(0, clicks.Count);

        group.Interactable = true;
        ui.Host.Tap(OnA);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void A_click_on_a_button_switched_off_by_its_own_flag_is_reported_as_refused_but_not_under_a_closed_group()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui, "A", 100, 100);
        var refused = new Clicks();
        button.OnRefusedClick.AddListener(refused.Hit);

        ui.Host.Tap(OnA);
        Assert.Equal((1, 0), (clicks.Count, refused.Count));

        button.Interactable = false;
        ui.Host.Tap(OnA);
        Assert.Equal((1, 1), (clicks.Count, refused.Count));

        var group = ui.Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.Tap(OnA);
        button.Interactable = true;
        ui.Host.Tap(OnA);
        Assert.Equal((1, 1), (clicks.Count, refused.Count));
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, false)]
    public void A_scripted_click_reacts_exactly_when_a_tap_on_the_button_does(bool groupInteractable, bool groupBlocks, bool buttonInteractable, bool clicks)
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("Panel", 0, 0, 1080, 1920);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        group.BlocksRaycasts = groupBlocks;
        var (button, tapped) = MakeButton(ui, "A", 100, 100, panel.Transform);
        button.Interactable = buttonInteractable;

        ui.Host.Tap(button);
        int byTap = tapped.Count;
        button.Click();

        Assert.Equal(clicks ? 1 : 0, byTap);
        Assert.Equal(clicks ? 1 : 0, tapped.Count - byTap);
    }

    [Fact]
    public void A_tap_by_path_finds_the_object_below_a_root_and_an_unknown_path_names_itself()
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("Panel", 0, 0, 1080, 1920);
        var (_, a) = MakeButton(ui, "A", 100, 100, panel.Transform);
        var (_, b) = MakeButton(ui, "A", 400, 100);

        ui.Host.Tap("Canvas/Panel/A");
        Assert.Equal((1, 0), (a.Count, b.Count));
        ui.Host.Tap("Panel/A");
        Assert.Equal((2, 0), (a.Count, b.Count));

        var missing = Assert.Throws<InvalidOperationException>(() => ui.Host.Tap("Canvas/Panel/B"));
        Assert.Contains("Canvas/Panel/B", missing.Message);
    }

    [Fact]
    public void Group_that_does_not_block_raycasts_lets_the_pointer_through_to_what_is_below()
    {
        using var ui = new UiFixture();
        var (_, below) = MakeButton(ui, "Below", 100, 100);
        var panel = ui.Rect("Panel", 0, 0, 1080, 1920);
        var (_, above) = MakeButton(ui, "Above", 100, 100, panel.Transform);
        var group = panel.GameObject.AddComponent<CanvasGroup>();

        ui.Host.Tap(OnA);
        Assert.Equal((0, 1), (below.Count, above.Count));

        group.BlocksRaycasts = false;
        ui.Host.Tap(OnA);
        Assert.Equal((1, 1), (below.Count, above.Count));
        var hits = new List<Graphic>();
        ui.Ui.RaycastAll(OnA, hits);
        Assert.Equal([below.Owner], hits);
    }

    [Fact]
    public void Topmost_in_drawing_order_wins_and_sibling_order_changes_it()
    {
        using var ui = new UiFixture();
        var (first, a) = MakeButton(ui, "First", 100, 100);
        var (_, b) = MakeButton(ui, "Second", 100, 100);

        ui.Host.Tap(OnA);
        first.Transform.SetAsLastSibling();
        ui.Host.Tap(OnA);

        Assert.Equal((1, 1), (a.Count, b.Count));
        Assert.True(ui.Ui.IsPointerOverUi);
        ui.Host.Input.QueuePointerMove(new Vector2(900, 900));
        ui.Host.Step();
        Assert.False(ui.Ui.IsPointerOverUi);
    }

    [Fact]
    public void Press_on_a_child_graphic_reaches_the_button_above_it()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui, "A", 100, 100);
        var caption = ui.Add<Label>("Caption", 0, 0, 200, 100, button.Transform);
        caption.Text = "Play";

        ui.Host.Tap(OnA);

        Assert.Equal(1, clicks.Count);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins, Drags, Ends;
        public Vector2 LastDelta;
        public void OnBeginDrag(PointerEventData e) => Begins++;
        public void OnDrag(PointerEventData e) { Drags++; LastDelta = e.Delta; }
        public void OnEndDrag(PointerEventData e) => Ends++;
    }

    [Fact]
    public void Dragging_past_the_threshold_cancels_the_click_only_on_drag_capable_targets()
    {
        using var ui = new UiFixture();
        var (_, plain) = MakeButton(ui, "Plain", 100, 100);
        var list = ui.Rect("List", 400, 0, 400, 400);
        var probe = list.GameObject.AddComponent<DragProbe>();
        var (_, inList) = MakeButton(ui, "InList", 0, 100, list.Transform);

        Swipe(OnA, OnA + new Vector2(30, 0));
        Swipe(OnB, OnB + new Vector2(5, 0));
        Swipe(OnB, OnB + new Vector2(30, 0));

        Assert.Equal(1, plain.Count);
        Assert.Equal(1, inList.Count);
        Assert.Equal((1, 1, 1), (probe.Begins, probe.Drags, probe.Ends));
        Assert.Equal(new Vector2(30, 0), probe.LastDelta);

        void Swipe(Vector2 from, Vector2 to)
        {
            ui.Host.Input.QueuePointerDown(from);
            ui.Host.Step();
            ui.Host.Input.QueuePointerMove(to);
            ui.Host.Step();
            ui.Host.Input.QueuePointerUp(to);
            ui.Host.Step();
        }
    }

    [Fact]
    public void Button_tints_its_graphic_by_state_and_applies_its_press_scale()
    {
        using var ui = new UiFixture();
        var (button, _) = MakeButton(ui, "A", 100, 100);
        button.PressedScale = 0.5f;

        ui.Host.Input.QueuePointerMove(OnA);
        ui.Host.Step();
        Assert.Equal(button.HighlightedColor, UiFixture.Commands(ui.Draw())[0].Color);
        ui.Host.Input.QueuePointerDown(OnA);
        ui.Host.Step();
        ui.Draw();
        // The squash has set in after its few frames: half as much wider as it is shorter.
        for (int i = 0; i < 5; i++) ui.Host.Step();
        var pressed = UiFixture.Commands(ui.Draw())[0];
        button.Interactable = false;
        var disabled = UiFixture.Commands(ui.Draw())[0];

        Assert.Equal(button.PressedColor, pressed.Color);
        Assert.Equal(new Corvane.Platform.Core.RectF(100, 100, 250, 50), pressed.Rect);
        Assert.Equal(button.DisabledColor, disabled.Color);
        Assert.Equal(new Corvane.Platform.Core.RectF(100, 100, 200, 100), disabled.Rect);
    }

    /// <summary>Frames after the press (negative: before its release at frame 0) and the height share drawn then.</summary>
    [Theory]
    [InlineData(false, 1, 0.9f, 0.92f)]   // setting in
    [InlineData(false, 4, 0.8f, 0.8f)]    // fully squashed while held
    [InlineData(false, 30, 0.8f, 0.8f)]
    [InlineData(true, 4, 0.8f, 0.8f)]     // the pause screen's buttons squash too
    public void Button_squashes_while_held_on_real_time(bool paused, int heldFrames, float minHeight, float maxHeight)
    {
        using var ui = new UiFixture();
        var (button, _) = MakeButton(ui, "A", 100, 100);
        button.PressedScale = 0.8f;
        ui.Host.Engine.Clock.Paused = paused;

        ui.Host.Input.QueuePointerDown(OnA);
        ui.Host.Step();
        ui.Draw();
        for (int i = 0; i < heldFrames; i++)
        {
            ui.Host.Step();
            ui.Draw();
        }
        var rect = UiFixture.Commands(ui.Draw())[0].Rect;

        Assert.InRange(rect.Height / 100f, minHeight - 1e-4f, maxHeight + 1e-4f);
        Assert.Equal(1f + 0.5f * (1f - rect.Height / 100f), rect.Width / 200f, 4);
    }

    [Fact]
    public void Released_button_stretches_past_its_size_then_rests_exactly()
    {
        using var ui = new UiFixture();
        var (button, _) = MakeButton(ui, "A", 100, 100);
        button.PressedScale = 0.8f;
        ui.Host.Input.QueuePointerDown(OnA);
        for (int i = 0; i < 6; i++)
        {
            ui.Host.Step();
            ui.Draw();
        }
        ui.Host.Input.QueuePointerUp(OnA);
        float tallest = 0f;
        int frames = (int)MathF.Ceiling(Button.SquashOutSeconds * 60f) + 2;
        for (int i = 0; i < frames; i++)
        {
            ui.Host.Step();
            tallest = MathF.Max(tallest, UiFixture.Commands(ui.Draw())[0].Rect.Height);
        }

        Assert.InRange(tallest, 101f, 110f);
        Assert.Equal(new RectF(100, 100, 200, 100), UiFixture.Commands(ui.Draw())[0].Rect);
    }

    [Fact]
    public void Copied_button_has_its_own_click_listeners()
    {
        using var ui = new UiFixture();
        var (original, clicks) = MakeButton(ui, "A", 100, 100);
        var copy = GameObject.Instantiate(original);
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);

        copy.Click();

        Assert.Equal((0, 1), (clicks.Count, copyClicks));
    }

    private sealed class DownProbe : Component, IPointerDownHandler
    {
        public Vector2 Position, ScreenPosition, PressPosition;
        public void OnPointerDown(PointerEventData e) => (Position, ScreenPosition, PressPosition) = (e.Position, e.ScreenPosition, e.PressPosition);
    }

    [Fact]
    public void Event_positions_are_given_in_canvas_units_and_window_pixels()
    {
        using var ui = new UiFixture(540, 960);
        var probe = ui.Add<Image>("Probe", 100, 100, 200, 200).GameObject.AddComponent<DownProbe>();

        ui.Host.Tap(new Vector2(60, 70));

        Assert.Equal(new Vector2(120, 140), probe.Position);
        Assert.Equal(new Vector2(60, 70), probe.ScreenPosition);
        Assert.Equal(new Vector2(60, 70), probe.PressPosition);
    }
}
