using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

/// <summary>An opaque cover over the whole screen hides what was drawn before it; anything less hides nothing.</summary>
public sealed class DrawList2DTests
{
    private static readonly Vector2 Screen = new(540, 960);
    private static readonly RectF Full = new(0, 0, 540, 960);

    public enum Cover { Opaque, Translucent, Rounded, Turned, Short, Clipped }

    [Theory]
    [InlineData(Cover.Opaque, 2)]
    [InlineData(Cover.Translucent, 0)]
    [InlineData(Cover.Rounded, 0)]
    [InlineData(Cover.Turned, 0)]
    [InlineData(Cover.Short, 0)]
    [InlineData(Cover.Clipped, 0)]
    public void Drawing_starts_at_the_last_opaque_full_screen_rectangle(Cover cover, int first)
    {
        var list = new DrawList2D();
        list.Rect(new RectF(10, 10, 100, 40), Color.White);
        list.Text("menu", new Vector2(20, 20), 24, Color.Black);
        if (cover == Cover.Clipped) list.PushClip(Full);
        switch (cover)
        {
            case Cover.Opaque or Cover.Clipped: list.Rect(Full, Color.Black); break;
            case Cover.Translucent: list.Rect(Full, Color.Black.WithAlpha(0.99f)); break;
            case Cover.Rounded: list.Rect(Full, Color.Black, cornerRadius: 8); break;
            case Cover.Turned: list.Rect(Full, Color.Black, rotationDegrees: 1); break;
            case Cover.Short: list.Rect(new RectF(0, 0, 540, 959), Color.Black); break;
        }
        if (cover == Cover.Clipped) list.PopClip();
        // What is drawn over the cover always shows.
        list.Text("CORVANE", new Vector2(100, 400), 170, Color.White);

        Assert.Equal(first, list.FirstVisible(Screen));
    }

    [Fact]
    public void A_cover_after_a_closed_clip_still_hides_what_came_before()
    {
        var list = new DrawList2D();
        list.PushClip(new RectF(0, 0, 100, 100));
        list.Rect(new RectF(0, 0, 50, 50), Color.White);
        list.PopClip();
        list.Rect(new RectF(-5, -5, 600, 1000), Color.Black);

        Assert.Equal(3, list.FirstVisible(Screen));
    }
}
