using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Corvane.Platform.Tests.Imaging;

public sealed class PainterTests
{
    private static (Texture2D Texture, Painter Painter) Canvas(int width = 32, int height = 32)
    {
        var texture = new Texture2D(width, height);
        return (texture, new Painter(texture));
    }

    private static int Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    private static double Area(Texture2D t)
    {
        double sum = 0;
        for (int i = 3; i < t.Pixels.Length; i += 4) sum += t.Pixels[i] / 255.0;
        return sum;
    }

    [Fact]
    public void A_circle_is_solid_inside_half_covered_on_its_edge_empty_outside_and_as_large_as_pi_r_squared()
    {
        var (t, p) = Canvas();
        // Centred on a pixel centre, so pixel (24, 16) has its centre exactly on the rim.
        p.FillCircle(new Vector2(16.5f, 16.5f), 8, Color.White);

        Assert.Equal(255, Alpha(t, 16, 16));
        Assert.InRange(Alpha(t, 24, 16), 126, 129);
        Assert.Equal(0, Alpha(t, 26, 16));
        Assert.Equal(0, Alpha(t, 0, 0));
        Assert.Equal(MathF.PI * 64, Area(t), 1.5);
    }

    [Fact]
    public void Rings_ellipses_and_arcs_cover_the_area_of_their_shapes()
    {
        var (ring, p) = Canvas(64, 64);
        p.Ring(new Vector2(32, 32), 20, 12, Color.White);
        Assert.Equal(MathF.PI * (400 - 144), Area(ring), 3.0);
        Assert.Equal(0, Alpha(ring, 32, 32));
        Assert.Equal(255, Alpha(ring, 32, 16));

        var (ellipse, q) = Canvas(64, 64);
        q.FillEllipse(new Vector2(32, 32), new Vector2(24, 10), Color.White);
        Assert.Equal(MathF.PI * 240, Area(ellipse), 3.0);
        Assert.Equal(255, Alpha(ellipse, 54, 32));
        Assert.Equal(0, Alpha(ellipse, 32, 44));

        // A quarter circle clockwise from +x runs down toward +y; round caps add one full disc of the stroke width.
        var (arc, r) = Canvas(64, 64);
        r.Arc(new Vector2(32, 32), 20, 6, 0, 90, Color.White);
        Assert.Equal(MathF.PI / 2 * 20 * 6 + MathF.PI * 9, Area(arc), 3.0);
        Assert.Equal(255, Alpha(arc, 45, 46));
        Assert.Equal(0, Alpha(arc, 45, 17));
    }

    public static TheoryData<string, Color, Color, byte[]> Blends() => new()
    {
        { "opaque source replaces", Color.Blue, Color.Red, [255, 0, 0, 255] },
        { "half red over opaque blue mixes", Color.Blue, new Color(1, 0, 0, 0.5f), [128, 0, 128, 255] },
        { "half white over nothing stays white", Color.Clear, new Color(1, 1, 1, 0.5f), [255, 255, 255, 128] },
        { "half red over half blue", new Color(0, 0, 1, 0.5f), new Color(1, 0, 0, 0.5f), [170, 0, 85, 191] },
        { "transparent source changes nothing", new Color(0.2f, 0.4f, 0.6f, 0.8f), Color.Clear, [51, 102, 153, 204] },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Fills_blend_source_over_in_straight_alpha(string caseName, Color under, Color over, byte[] expected)
    {
        var (t, p) = Canvas(1, 1);
        t.Fill(under);

        p.FillRect(new RectF(0, 0, 1, 1), over);

        for (int c = 0; c < 4; c++) Assert.True(Math.Abs(expected[c] - t.Pixels[c]) <= 1, $"{caseName}: channel {c} is {t.Pixels[c]}, expected {expected[c]}");
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 1f, 128)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 64)]
    [InlineData(-3f, -3f, 10f, 10f, 255)]
    [InlineData(1f, 0f, 1f, 1f, 0)]
    public void A_rectangle_covers_a_pixel_by_the_share_of_its_area(float x, float y, float width, float height, int alpha)
    {
        var (t, p) = Canvas(1, 1);
        p.FillRect(new RectF(x, y, width, height), Color.White);
        Assert.InRange(Alpha(t, 0, 0), alpha - 1, alpha + 1);
    }

    [Fact]
    public void A_rounded_rectangle_leaves_its_corners_transparent_and_keeps_its_straight_edges_solid()
    {
        var (t, p) = Canvas();
        p.FillRoundedRect(new RectF(0, 0, 32, 32), 10, Color.White);

        foreach (var (x, y) in new[] { (0, 0), (31, 0), (0, 31), (31, 31), (2, 2) }) Assert.Equal(0, Alpha(t, x, y));
        foreach (var (x, y) in new[] { (16, 16), (0, 16), (16, 0), (31, 16), (16, 31) }) Assert.Equal(255, Alpha(t, x, y));
        Assert.Equal(32 * 32 - (4 - MathF.PI) * 100, Area(t), 2.0);
    }

    [Fact]
    public void Polygons_fill_by_even_odd_so_concave_notches_and_inner_contours_stay_empty()
    {
        var (t, p) = Canvas();
        // A "C": the notch on the right is outside the shape.
        ReadOnlySpan<Vector2> c = [new(2, 2), new(30, 2), new(30, 10), new(10, 10), new(10, 22), new(30, 22), new(30, 30), new(2, 30)];
        p.FillPolygon(c, Color.White);
        Assert.Equal(255, Alpha(t, 5, 16));
        Assert.Equal(0, Alpha(t, 20, 16));
        Assert.Equal(28 * 28 - 20 * 12, Area(t), 1.0);

        var (framed, q) = Canvas();
        q.FillContours([[new(2, 2), new(30, 2), new(30, 30), new(2, 30)], [new(10, 10), new(22, 10), new(22, 22), new(10, 22)]], Color.White);
        Assert.Equal(255, Alpha(framed, 5, 5));
        Assert.Equal(0, Alpha(framed, 16, 16));
        Assert.Equal(28 * 28 - 12 * 12, Area(framed), 1.0);
    }

    [Fact]
    public void A_slanted_polygon_edge_is_antialiased_and_keeps_the_exact_area()
    {
        var (t, p) = Canvas();
        ReadOnlySpan<Vector2> triangle = [new(1, 1), new(31, 1), new(1, 31)];
        p.FillPolygon(triangle, Color.White);

        Assert.Equal(450, Area(t), 1.0);
        // The pixel the diagonal cuts through its centre is half covered.
        Assert.InRange(Alpha(t, 16, 15), 110, 145);
        Assert.Equal(255, Alpha(t, 14, 15));
        Assert.Equal(0, Alpha(t, 18, 15));
    }

    [Fact]
    public void A_thick_line_covers_its_width_and_ends_in_round_caps()
    {
        var (t, p) = Canvas();
        p.Line(new Vector2(6, 16), new Vector2(26, 16), 6, Color.White);

        Assert.Equal(255, Alpha(t, 16, 14));
        Assert.Equal(255, Alpha(t, 16, 17));
        Assert.Equal(0, Alpha(t, 16, 20));
        Assert.Equal(255, Alpha(t, 4, 15));
        Assert.Equal(0, Alpha(t, 2, 13));
        Assert.Equal(20 * 6 + MathF.PI * 9, Area(t), 1.5);
    }

    [Fact]
    public void A_self_overlapping_stroke_blends_once()
    {
        var (t, p) = Canvas();
        ReadOnlySpan<Vector2> back = [new(4, 16), new(28, 16), new(4, 16)];
        p.Polyline(back, 4, new Color(1, 1, 1, 0.5f));
        Assert.InRange(Alpha(t, 16, 16), 127, 128);
    }

    [Fact]
    public void Erase_removes_coverage_from_what_is_drawn()
    {
        var (t, p) = Canvas();
        p.Clear(Color.Red);
        p.FillCircle(new Vector2(16, 16), 6, Paint.Erase);

        Assert.Equal(0, Alpha(t, 16, 16));
        Assert.Equal(255, Alpha(t, 2, 2));
        Assert.Equal(32 * 32 - MathF.PI * 36, Area(t), 1.5);
    }

    [Fact]
    public void Gradients_run_between_their_end_points_and_clamp_beyond()
    {
        var (t, p) = Canvas(33, 1);
        p.FillRect(new RectF(0, 0, 33, 1), Paint.Linear(new Vector2(8.5f, 0), new Vector2(24.5f, 0), Color.Black, Color.White));
        Assert.Equal(0, t.Pixels[0]);
        Assert.Equal(0, t.Pixels[8 * 4]);
        Assert.InRange(t.Pixels[16 * 4], 127, 128);
        Assert.Equal(255, t.Pixels[32 * 4]);

        var radial = Paint.Radial(new Vector2(10, 10), 5, Color.White, Color.Black);
        Assert.Equal(Color.White, radial.At(10, 10));
        Assert.Equal(0.5f, radial.At(12.5f, 10).R, 3);
        Assert.Equal(Color.Black, radial.At(30, 10));
    }

    [Fact]
    public void A_drop_shadow_is_offset_soft_and_keeps_the_shape_alpha_in_total()
    {
        var (t, p) = Canvas(48, 48);
        p.DropShadow(static q => q.FillRect(new RectF(16, 16, 16, 16), Color.White), new Vector2(2, 6), 2, Color.Black);

        // Centre of the moved square is fully dark; the blur reaches past the square's edge but fades out.
        Assert.Equal(255, Alpha(t, 26, 30));
        Assert.Equal((0, 0, 0), (t.Pixels[(30 * 48 + 26) * 4], t.Pixels[(30 * 48 + 26) * 4 + 1], t.Pixels[(30 * 48 + 26) * 4 + 2]));
        Assert.InRange(Alpha(t, 17, 28), 1, 254);
        Assert.Equal(0, Alpha(t, 22, 12));
        Assert.Equal(256, Area(t), 2.0);
    }

    [Fact]
    public void A_star_has_its_first_tip_up_and_a_hollow_between_tips()
    {
        var (t, p) = Canvas(64, 64);
        p.FillStar(new Vector2(32, 32), 30, 12, 5, Color.White);

        Assert.Equal(255, Alpha(t, 32, 6));
        Assert.Equal(255, Alpha(t, 32, 32));
        Assert.Equal(0, Alpha(t, 32, 58));
    }

    [Fact]
    public void Drawing_an_image_tints_it_and_clips_at_the_edges()
    {
        var image = new Texture2D(4, 4);
        image.Fill(Color.White);
        var (t, p) = Canvas(6, 6);

        p.DrawImage(image, 3, -1, new Color(1, 0, 0, 0.5f));

        Assert.Equal(new byte[] { 255, 0, 0, 128 }, t.Pixels[(3 * 4)..(4 * 4)]);
        Assert.Equal(128, Alpha(t, 5, 2));
        Assert.Equal(0, Alpha(t, 2, 0));
        Assert.Equal(0, Alpha(t, 3, 3));
    }
}
