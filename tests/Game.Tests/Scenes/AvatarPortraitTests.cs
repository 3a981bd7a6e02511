/*
 * Draws regular avatars' portraits and probes single pixels. Each theory row gives an avatar and a
 * point on its headwear, while the face, shirt and corner points are shared by the rows. Colours
 * are compared through Distance, with limits loose enough to allow for shading.
 */
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The drawn avatar pictures: the palette's colours where a player looks for them, nothing outside the disc.</summary>
public sealed class AvatarPortraitTests
{
    /// <summary>
    /// Sums the absolute channel differences, so 0 means the same colour and black against white
    /// gives 3; alpha plays no part.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Theory]
    [InlineData(0, 150, 66)] // hair
    [InlineData(1, 150, 66)] // cap
    [InlineData(2, 150, 66)] // ponytail
    [InlineData(5, 150, 66)] // beanie
    [InlineData(6, 150, 32)] // top hat, above its band
    [InlineData(7, 150, 66)] // helmet, beside its stripe
    public void Head_skin_and_shirt_take_the_palette_colours_and_the_headwear_its_accent(int avatar, int headwearX, int headwearY)
    {
        var entry = AvatarContent.Regular[avatar];
        var palette = entry.Palette;
        var sprite = AvatarPortrait.Create(entry.Key, palette);
        var texture = sprite.Texture;
        Assert.Equal((AvatarPortrait.Size, AvatarPortrait.Size), (texture.Width, texture.Height));

        var face = texture.GetPixel(128, 140);
        var headwear = texture.GetPixel(headwearX, headwearY);
        var shirt = texture.GetPixel(128, 240);
        Assert.True(Distance(face, palette.Skin) < 0.35f, $"face {face} is not skin {palette.Skin}");
        // A relative check: the point must be nearer the accent than the skin, so it fails when
        // bare skin shows there.
        Assert.True(Distance(headwear, palette.Accent) < Distance(headwear, palette.Skin), $"headwear {headwear} is not accent {palette.Accent}");
        Assert.True(Distance(shirt, palette.Shirt) < 0.5f, $"shoulders {shirt} are not shirt {palette.Shirt}");
        foreach (var (x, y) in new[] { (2, 2), (253, 2), (2, 253), (253, 253) })
            Assert.Equal(0f, texture.GetPixel(x, y).A);
    }
}
