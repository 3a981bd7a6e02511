using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The colour-blind-safe faces of the meter's regions, one square tile each, tiled along the region. The colours are
/// told apart by lightness and by the blue–yellow axis, which red–green colour blindness keeps (vermilion, yellow, sky
/// blue, a dark wine for the deadly ends), and each region has its own marks besides: diagonal stripes on the weak one,
/// dots on the middling one, the best one plain, a cross-hatch on the deadly ends. Each tile repeats seamlessly.
/// </summary>
public static class MeterPatterns
{
    public const int TileSize = 64;
    private static readonly Color Mark = Color.FromHex("#2A2340").WithAlpha(0.62f);
    private static readonly Dictionary<PowerMeterRegion, Texture2D> Made = new();

    /// <summary>The face colour of each region while the option is on.</summary>
    public static Color SafeColor(PowerMeterRegion region) => region switch
    {
        PowerMeterRegion.Red => Color.FromHex("#C9501F"),
        PowerMeterRegion.Yellow => Color.FromHex("#F5E04A"),
        PowerMeterRegion.Green => Color.FromHex("#3FA7EE"),
        _ => Color.FromHex("#6E1E3A"),
    };

    public static Texture2D For(PowerMeterRegion region)
    {
        if (Made.TryGetValue(region, out var known)) return known;
        var texture = new Texture2D(TileSize, TileSize) { Name = "meter pattern " + region, Repeats = true };
        texture.Fill(SafeColor(region));
        var p = new Painter(texture);
        var ink = Paint.Solid(Mark);
        switch (region)
        {
            case PowerMeterRegion.Red:
                Stripes(p, ink, +1, 11f);
                break;
            case PowerMeterRegion.Yellow:
                for (int y = 0; y < 2; y++)
                    for (int x = 0; x < 2; x++)
                        p.FillCircle(new Vector2(16 + 32 * x, 16 + 32 * y), 8.5f, ink);
                break;
            case PowerMeterRegion.DeadlyRed:
                var light = Paint.Solid(new Color(1f, 0.85f, 0.85f, 0.45f));
                Stripes(p, light, +1, 6f);
                Stripes(p, light, -1, 6f);
                break;
        }
        texture.Apply();
        Made[region] = texture;
        return texture;
    }

    // Lines at 45° every half tile, drawn past the edges so that neighbouring tiles meet.
    private static void Stripes(Painter p, Paint ink, int slope, float thickness)
    {
        for (int k = -2; k <= 4; k++)
        {
            float x0 = k * TileSize / 2f;
            var from = slope > 0 ? new Vector2(x0, 0) : new Vector2(x0, TileSize);
            var to = slope > 0 ? new Vector2(x0 + TileSize, TileSize) : new Vector2(x0 + TileSize, 0);
            p.Line(from, to, thickness, ink);
        }
    }
}
