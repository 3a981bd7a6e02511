using System.Numerics;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class SliderTests
{
    private static (Slider Slider, List<float> Changes) MakeSlider(UiFixture ui, SliderDirection direction = SliderDirection.LeftToRight)
    {
        // The slider's own rectangle is the track: x 100..1100 is too wide for the canvas, so use 40..1040.
        var back = ui.Add<Image>("Slider", 40, 100, 1000, 1000);
        var slider = back.GameObject.AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.Direction = direction;
        var fill = ui.Rect("Fill", 0, 0, 0, 0, back.Transform);
        var handle = ui.Rect("Handle", 0, 0, 20, 20, back.Transform);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        return (slider, changes);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, 7.5f)]
    [InlineData(SliderDirection.TopToBottom, 6f)]
    [InlineData(SliderDirection.BottomToTop, 4f)]
    public void Press_sets_the_value_along_the_direction(SliderDirection direction, float expected)
    {
        using var ui = new UiFixture();
        var (slider, changes) = MakeSlider(ui, direction);

        ui.Host.Tap(new Vector2(40 + 250, 100 + 600));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal([expected], changes, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void Drag_follows_the_pointer_clamps_to_the_range_and_moves_fill_and_handle()
    {
        using var ui = new UiFixture();
        var (slider, _) = MakeSlider(ui);

        ui.Host.Input.QueuePointerDown(new Vector2(140, 500));
        ui.Host.Step();
        Assert.Equal(1f, slider.Value, 3);
        ui.Host.Input.QueuePointerMove(new Vector2(545, 500));
        ui.Host.Step();
        Assert.Equal(5.05f, slider.Value, 3);
        Assert.Equal(new Vector2(0.505f, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(0.505f, 0), slider.HandleRect!.AnchorMin);
        ui.Host.Input.QueuePointerMove(new Vector2(1075, 500));
        ui.Host.Step();
        Assert.Equal(10f, slider.Value);
        ui.Host.Input.QueuePointerUp(new Vector2(1075, 500));
        ui.Host.Step();

        Assert.Equal(new Corvane.Platform.Core.RectF(40, 100, 1000, 1000), slider.FillRect.GetWorldRect());
    }

    [Fact]
    public void Whole_numbers_round_and_values_set_in_code_are_clamped()
    {
        using var ui = new UiFixture();
        var (slider, changes) = MakeSlider(ui);
        slider.WholeNumbers = true;

        ui.Host.Tap(new Vector2(40 + 260, 500));
        Assert.Equal(3f, slider.Value);
        slider.Value = 20;
        Assert.Equal(10f, slider.Value);
        slider.SetValueWithoutNotify(-4);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, slider.FillRect!.AnchorMax.X);

        Assert.Equal([3f, 10f], changes);
    }

    [Fact]
    public void Not_interactable_slider_ignores_the_pointer()
    {
        using var ui = new UiFixture();
        var (slider, changes) = MakeSlider(ui);
        slider.Interactable = false;
        ui.Host.Tap(new Vector2(540, 500));
        slider.Interactable = true;
        slider.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Host.Tap(new Vector2(540, 500));

        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }
}
