using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class UiDrawTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_then_depth_first_with_group_alphas_multiplied()
    {
        using var ui = new UiFixture();
        var panel = ui.Add<Image>("Panel", 0, 0, 500, 500);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Add<Image>("Inner", 10, 10, 100, 100, panel.Transform);
        inner.Color = new Color(1, 1, 1, 0.8f);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var hidden = ui.Add<Image>("Hidden", 0, 0, 10, 10, panel.Transform);
        hidden.GameObject.SetActive(false);
        var off = ui.Add<Image>("Off", 0, 0, 10, 10, panel.Transform);
        off.Enabled = false;
        var after = ui.Add<Image>("After", 600, 0, 100, 100);
        after.RenderAlpha = 0.25f;

        // Made later but sorted first.
        var backCanvas = new GameObject("Back").AddComponent<Canvas>();
        backCanvas.SortOrder = -1;
        var back = new GameObject("BackImage", backCanvas.Transform).AddComponent<Image>();
        back.Color = Color.Red;
        // Same order as the first canvas, made after it: drawn after it.
        var frontCanvas = new GameObject("Front").AddComponent<Canvas>();
        new GameObject("FrontImage", frontCanvas.Transform).AddComponent<Image>().Color = Color.Blue;

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal([Color.Red, new Color(1, 1, 1, 0.5f), new Color(1, 1, 1, 0.2f), new Color(1, 1, 1, 0.25f), Color.Blue],
            drawn.Select(c => c.Color).ToList(), new ColorComparer());
        Assert.Equal(new RectF(10, 10, 100, 100), drawn[2].Rect);
        Assert.Equal(new RectF(600, 0, 100, 100), drawn[3].Rect);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100, 200, 100, 50)]
    [InlineData(FillMethod.Horizontal, 1, 400, 200, 100, 50)]
    [InlineData(FillMethod.Vertical, 0, 100, 237.5f, 400, 12.5f)]
    [InlineData(FillMethod.Vertical, 1, 100, 200, 400, 12.5f)]
    public void Linear_fills_keep_the_part_from_their_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var bar = ui.Add<Image>("Bar", 100, 200, 400, 50);
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal(new RectF(x, y, w, h), Assert.Single(drawn).Rect);
    }

    [Fact]
    public void Sprite_fills_crop_the_source_with_the_rectangle_and_empty_fills_draw_nothing()
    {
        using var ui = new UiFixture();
        var bar = ui.Add<Image>("Bar", 0, 0, 400, 50);
        bar.Sprite = UiFixture.MakeSprite(200, 20);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 1;
        bar.FillAmount = 0.5f;

        var cmd = Assert.Single(UiFixture.Commands(ui.Draw()));
        Assert.Equal(DrawKind.Texture, cmd.Kind);
        Assert.Equal(new RectF(200, 0, 200, 50), cmd.Rect);
        Assert.Equal(new RectF(100, 0, 100, 20), cmd.Source);

        bar.FillAmount = 0;
        Assert.Equal(0, ui.Draw().Count);
    }

    [Theory]
    [InlineData(0.25f, 90f)]
    [InlineData(0.6f, 216f)]
    public void Radial_fill_of_a_panel_is_a_pie_clockwise_from_the_top(float fill, float end)
    {
        using var ui = new UiFixture();
        var dial = ui.Add<Image>("Dial", 0, 0, 200, 200);
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = fill;

        var cmd = Assert.Single(UiFixture.Commands(ui.Draw()));

        Assert.Equal(DrawKind.Pie, cmd.Kind);
        Assert.Equal(new RectF(0, 0, 200, 200), cmd.Rect);
        Assert.Equal(0f, cmd.StartAngle, 3);
        Assert.Equal(end, cmd.EndAngle, 3);
    }

    [Fact]
    public void Radial_fill_of_a_sprite_draws_the_covered_quarters()
    {
        using var ui = new UiFixture();
        var dial = ui.Add<Image>("Dial", 0, 0, 200, 200);
        dial.Sprite = UiFixture.MakeSprite(100, 100);
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = 0.375f;

        var drawn = UiFixture.Commands(ui.Draw());

        // Top right whole, then half of the bottom right quarter, growing down from its top.
        Assert.Equal([new RectF(100, 0, 100, 100), new RectF(100, 100, 100, 50)], drawn.Select(c => c.Rect).ToList());
        Assert.Equal(new RectF(50, 50, 50, 25), drawn[1].Source);
    }

    [Fact]
    public void Bordered_sprite_is_nine_sliced_with_fixed_corners()
    {
        using var ui = new UiFixture();
        var panel = ui.Add<Image>("Panel", 0, 0, 300, 100);
        panel.Sprite = UiFixture.MakeSprite(30, 30, new Vector4(10, 10, 10, 10));

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal(9, drawn.Count);
        Assert.Equal(new RectF(0, 0, 10, 10), drawn[0].Rect);
        Assert.Equal(new RectF(10, 10, 280, 80), drawn[4].Rect);
        Assert.Equal(new RectF(10, 10, 10, 10), drawn[4].Source);
        Assert.Equal(new RectF(290, 90, 10, 10), drawn[8].Rect);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_and_raw_images_show_their_uv_part()
    {
        using var ui = new UiFixture();
        var icon = ui.Add<Image>("Icon", 0, 0, 200, 100);
        icon.Sprite = UiFixture.MakeSprite(50, 50);
        icon.PreserveAspect = true;
        var raw = ui.Add<RawImage>("Raw", 0, 200, 100, 100);
        raw.RenderTexture = new Corvane.Platform.Imaging.RenderTexture(64, 32);
        raw.UvRect = new RectF(0.5f, 0, 0.5f, 1);

        var drawn = UiFixture.Commands(ui.Draw());

        Assert.Equal(new RectF(50, 0, 100, 100), drawn[0].Rect);
        Assert.Equal(DrawKind.RenderTexture, drawn[1].Kind);
        Assert.Equal(new RectF(32, 0, 32, 32), drawn[1].Source);
    }

    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f && MathF.Abs(a.A - b.A) < 1e-4f;

        public int GetHashCode(Color c) => 0;
    }
}
