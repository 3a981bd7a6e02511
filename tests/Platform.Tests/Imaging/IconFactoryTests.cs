using Corvane.Platform.Hosting;
using Corvane.Platform.Imaging;

namespace Corvane.Platform.Tests.Imaging;

public sealed class IconFactoryTests
{
    public static TheoryData<string> Names() => new(IconFactory.Names);

    private static readonly HashSet<string> NineSlices = ["rounded_panel", "bar_bg", "bar_fill"];

    [Fact]
    public void The_engine_keeps_one_factory_and_the_factory_one_sprite_per_name()
    {
        using var host = new HeadlessHost();
        var factory = IconFactory.For(host.Engine);
        Assert.Same(factory, IconFactory.For(host.Engine));

        var coin = factory.Get("coin");
        factory.DrawAll();
        Assert.Same(coin, factory.Get("coin"));
        Assert.NotSame(coin.Texture, factory.Get("heart").Texture);

        using var other = new HeadlessHost();
        Assert.NotSame(factory, IconFactory.For(other.Engine));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_icon_has_opaque_pixels_and_transparent_corners(string name)
    {
        var sprite = new IconFactory().Get(name);
        var t = sprite.Texture;

        int shown = 0, strongest = 0;
        for (int i = 3; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] >= 128) shown++;
            strongest = Math.Max(strongest, t.Pixels[i]);
        }
        Assert.True(strongest >= 250, $"{name}: nothing opaque");
        Assert.True(shown > t.Width * t.Height / 20, $"{name}: only {shown} pixels mostly opaque");
        Assert.Equal(0, t.Pixels[3]);
        Assert.Equal(0, t.Pixels[^1]);
        Assert.Equal(new Corvane.Platform.Core.RectF(0, 0, t.Width, t.Height), sprite.Rect);
        Assert.Equal(name, t.Name);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Icons_are_square_and_only_the_panels_and_bars_have_stretchable_borders(string name)
    {
        var sprite = new IconFactory().Get(name);
        if (!NineSlices.Contains(name))
        {
            Assert.Equal((IconFactory.IconSize, IconFactory.IconSize), (sprite.Texture.Width, sprite.Texture.Height));
            Assert.Equal(default, sprite.Border);
            return;
        }
        var b = sprite.Border;
        Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0, $"{name}: border {b}");
        // Something must be left in the middle to stretch, and the rounded corners must lie inside the borders.
        Assert.True(b.X + b.Z < sprite.Rect.Width && b.Y + b.W < sprite.Rect.Height, $"{name}: border {b}");
        int middleRow = (int)sprite.Rect.Height / 2;
        Assert.Equal(255, sprite.Texture.Pixels[(middleRow * sprite.Texture.Width) * 4 + 3]);
    }

    [Fact]
    public void An_unknown_name_is_refused_and_nothing_is_cached_for_it()
    {
        var factory = new IconFactory();
        var e = Assert.Throws<ArgumentException>(() => factory.Get("gem"));
        Assert.Contains("coin", e.Message);
        Assert.Throws<ArgumentException>(() => factory.Get("gem"));
    }
}
