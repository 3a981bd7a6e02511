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
    public void A_picture_painted_ahead_on_a_worker_is_read_whole_and_painted_once()
    {
        var halfway = new ManualResetEventSlim();
        var reader = Thread.CurrentThread;
        bool reading = false, read = false;
        int paints = 0;
        var texture = new Texture2D(8, 4, t =>
        {
            paints++;
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, 0, Color.Red);
            halfway.Set();
            // The rest only once the game thread is reading: it must wait for it rather than take the half picture.
            var giveUp = DateTime.UtcNow.AddSeconds(10);
            while (!Volatile.Read(ref reading) && DateTime.UtcNow < giveUp) Thread.Yield();
            while (!Volatile.Read(ref read) && (reader.ThreadState & ThreadState.WaitSleepJoin) == 0 && DateTime.UtcNow < giveUp) Thread.Yield();
            for (int y = 1; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, Color.Red);
        });

        texture.PaintAhead();
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)), "the worker never started painting");
        Volatile.Write(ref reading, true);
        var seen = (byte[])texture.Pixels.Clone();
        Volatile.Write(ref read, true);

        Assert.All(Enumerable.Range(0, texture.Width * texture.Height), i => Assert.Equal(Color.Red.R8, seen[i * 4]));
        Assert.Equal(1, paints);
        // Already painted: asking again starts nothing.
        texture.PaintAhead();
        _ = texture.GetPixel(7, 3);
        Assert.Equal(1, paints);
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
