using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Corvane.Platform.Tests.Imaging;

/// <summary>
/// Pictures made by a painter hold no pixels until someone reads them, and may let them go once a window holds its copy:
/// a later read paints the same picture, and only a picture changed by hand keeps its pixels.
/// </summary>
public sealed class PaintedTextureTests
{
    private static Texture2D Gradient(Action? painted = null) => new(8, 4, t =>
    {
        painted?.Invoke();
        for (int y = 0; y < t.Height; y++)
        for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, new Color(x / 8f, y / 4f, 0.5f));
        t.Apply();
    });

    [Fact]
    public void It_is_painted_on_the_first_read_and_again_after_letting_go_with_the_same_picture_and_version()
    {
        int paints = 0;
        var texture = Gradient(() => paints++);
        Assert.False(texture.HasPixels);
        Assert.Equal(0, paints);

        var first = (byte[])texture.Pixels.Clone();
        int version = texture.Version;
        _ = texture.GetPixel(3, 2);
        Assert.Equal(1, paints);

        Assert.True(texture.ReleasePixels());
        Assert.False(texture.HasPixels);
        Assert.Equal(first, texture.Pixels);
        Assert.Equal(2, paints);
        // The same picture again: a window's copy of it is still right.
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void A_picture_changed_by_hand_keeps_its_pixels_and_a_plain_one_never_lets_them_go()
    {
        var painted = Gradient();
        painted.SetPixel(0, 0, Color.Red);
        painted.Apply();
        Assert.False(painted.Repaintable);
        Assert.False(painted.ReleasePixels());
        Assert.Equal(Color.Red, painted.GetPixel(0, 0));

        var filled = Gradient();
        filled.Fill(Color.Blue);
        Assert.False(filled.ReleasePixels());
        Assert.Equal(Color.Blue, filled.GetPixel(7, 3));

        var plain = new Texture2D(2, 2);
        Assert.False(plain.ReleasePixels());
        Assert.True(plain.HasPixels);
    }

    [Fact]
    public void A_render_texture_holds_no_pixels_until_they_are_read()
    {
        var render = new RenderTexture(640, 480);
        Assert.Equal((640, 480), (render.Width, render.Height));
        Assert.False(render.HasColorBuffer);

        render.ColorBuffer.Fill(Color.Green);

        Assert.True(render.HasColorBuffer);
        Assert.Equal(Color.Green, render.ColorBuffer.GetPixel(639, 479));
    }
}
