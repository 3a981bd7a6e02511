/*
 * Paints the prize room's sprites with vector shapes and synthesizes its two sounds, so the room
 * needs no asset files for them. Callers fetch the shared instance through For and read a
 * property; the first read creates the sprite or clip and stores it in a field, and later reads
 * return the same object. Sprites go through Draw, which hands the painting code to the texture as
 * a callback, so the pixels may be painted later than the property is read. In the drawings y
 * grows downwards, so "up" is a negative cosine.
 */
using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Vantorel.Games.Corvane;

/// <summary>The prize room's pictures and sounds, drawn and synthesized in code once per engine.</summary>
public sealed class PrizeRoomArt
{
    /// <summary>
    /// One colour for each wheel sector, in sector order. The array's length also sets how many
    /// wedges are painted, so it has to match the number of amounts captioned on the wheel.
    /// </summary>
    public static readonly Color[] SectorColors =
    [
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFD23F"), Ui.Green, Color.FromHex("#4CC9F0"),
        Color.FromHex("#B388FF"), Color.FromHex("#FF9F43"), Color.FromHex("#2EC4B6"), Color.FromHex("#FF8FB1"),
    ];

    public static readonly Color[] BallColors =
    [
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFD23F"), Color.FromHex("#4CC9F0"), Ui.Green,
        Color.FromHex("#B388FF"), Color.FromHex("#FF9F43"),
    ];

    private PrizeRoomArt() { }

    /// <summary>
    /// The instance is held by the engine's service registry instead of a static field, and the
    /// private constructor keeps other classes from making a second one.
    /// </summary>
    public static PrizeRoomArt For(Engine engine) => engine.GetService(static _ => new PrizeRoomArt());

    private Sprite? wheel, ball, rays, pointer, bulb, glow;
    private AudioClip? tick, hit;

    /// <summary>Eight sectors; sector i spans i × 45° to (i + 1) × 45° counter-clockwise from the top, as the wheel counts them.</summary>
    public Sprite Wheel => wheel ??= Draw("prize_wheel", 512, p =>
    {
        var c = new Vector2(256);
        p.FillCircle(c + new Vector2(0, 8), 250, new Color(0, 0, 0, 0.28f));
        p.FillCircle(c, 250, Color.FromHex("#D9870F"));
        p.FillCircle(c, 236, Color.FromHex("#FFE266"));
        int n = SectorColors.Length;
        // The centre plus 17 arc points, which cut a 45° sector into 16 steps of about 2.8°. The
        // buffer is reserved once outside the loop and refilled for each wedge, so the stack does
        // not grow with the sector count.
        Span<Vector2> wedge = stackalloc Vector2[18];
        for (int i = 0; i < n; i++)
        {
            wedge[0] = c;
            for (int k = 0; k < 17; k++)
            {
                // Counter-clockwise from the top on screen: clockwise angle −φ.
                float phi = (i + k / 16f) * 360f / n * MathUtil.Deg2Rad;
                // Sector 0 ends at phi = 45°, which gives about (-157, -157) from the centre, up
                // and to the left, so sectors run counter-clockwise.
                wedge[k + 1] = c + 222 * new Vector2(-MathF.Sin(phi), -MathF.Cos(phi));
            }
            var color = SectorColors[i];
            p.FillPolygon(wedge, Paint.Radial(c, 222, Color.Lerp(color, Color.White, 0.35f), color));
        }
        // The dividers get a loop of their own after the wedges; drawn in the first loop, half of
        // a line would be covered by the next wedge.
        for (int i = 0; i < n; i++)
        {
            float phi = i * 360f / n * MathUtil.Deg2Rad;
            p.Line(c, c + 222 * new Vector2(-MathF.Sin(phi), -MathF.Cos(phi)), 6, Color.White);
        }
        // Sixteen pegs 22.5° apart, two to a sector. The half step puts them at 11.25° and 33.75°
        // within a sector, so none sits on a divider, and radius 243 is midway across the rim
        // between 236 and 250.
        for (int i = 0; i < 16; i++)
        {
            float phi = (i + 0.5f) * 22.5f * MathUtil.Deg2Rad;
            p.FillCircle(c + 243 * new Vector2(MathF.Sin(phi), -MathF.Cos(phi)), 6, Color.White);
        }
        // The hub comes last to cover the point where wedges and dividers meet.
        p.FillCircle(c, 48, Color.FromHex("#D9870F"));
        p.FillCircle(c, 38, Paint.Radial(c - new Vector2(10), 40, Color.FromHex("#FFF3B0"), Color.FromHex("#F7A51D")));
    });

    /// <summary>A white ball with its shading, tinted by the image's colour.</summary>
    public Sprite Ball => ball ??= Draw("prize_ball", 128, p =>
    {
        var c = new Vector2(64);
        // The light is moved 18 pixels up and left. The far edge of the ball is then about 87
        // pixels from it, so the radius of 90 keeps the shading running across the whole disc.
        p.FillCircle(c, 62, Paint.Radial(c - new Vector2(18), 90, Color.White, new Color(0.62f, 0.62f, 0.66f)));
        p.FillEllipse(c - new Vector2(20, 24), new Vector2(16, 10), new Color(1, 1, 1, 0.85f));
        p.Ring(c, 62, 58, new Color(0, 0, 0, 0.18f));
    });

    /// <summary>
    /// Twelve rays, one each 30°. Each reaches 7° to either side of its axis, leaving 16° gaps, and
    /// fades to nothing at the texture's edge.
    /// </summary>
    public Sprite Rays => rays ??= Draw("prize_rays", 256, p =>
    {
        var c = new Vector2(128);
        Span<Vector2> ray = stackalloc Vector2[3];
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f * MathUtil.Deg2Rad, w = 7f * MathUtil.Deg2Rad;
            ray[0] = c;
            ray[1] = c + 128 * new Vector2(MathF.Sin(a - w), -MathF.Cos(a - w));
            ray[2] = c + 128 * new Vector2(MathF.Sin(a + w), -MathF.Cos(a + w));
            p.FillPolygon(ray, Paint.Radial(c, 128, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0f)));
        }
    });

    /// <summary>
    /// Points downwards, with its tip at the bottom of the picture, to be placed above the wheel.
    /// </summary>
    public Sprite Pointer => pointer ??= Draw("prize_pointer", 128, p =>
    {
        Span<Vector2> tip = [new(24, 10), new(104, 10), new(64, 118)];
        p.FillPolygon(tip, Color.FromHex("#D9870F"), 10);
        Span<Vector2> inner = [new(36, 20), new(92, 20), new(64, 98)];
        p.FillPolygon(inner, Color.FromHex("#FFFFFF"), 8);
    });

    public Sprite Bulb => bulb ??= Draw("prize_bulb", 64, p =>
    {
        var c = new Vector2(32);
        p.FillCircle(c, 30, Paint.Radial(c, 30, new Color(1, 1, 1, 1f), new Color(1, 1, 1, 0.0f)));
        p.FillCircle(c, 14, Color.White);
    });

    public Sprite Glow => glow ??= Draw("prize_glow", 256, p =>
    {
        var c = new Vector2(128);
        p.FillCircle(c, 127, Paint.Radial(c, 127, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0f)));
    });

    /// <summary>A short wooden click, one per passed peg.</summary>
    public AudioClip Tick => tick ??= AudioClip.Deferred("wheel tick", static () => new SoundSynth(31)
        .Add(new Tone(Waveform.Triangle, 1800f, 0.03f) { EndHz = 900f, Volume = 0.6f, Envelope = Envelope.Pluck(0.028f) })
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.01f) { Volume = 0.3f, LowPassHz = 6000f, Envelope = Envelope.Pluck(0.01f) })
        .ToClip("wheel tick"));

    /// <summary>A plastic ball knocking on glass.</summary>
    public AudioClip Hit => hit ??= AudioClip.Deferred("ball hit", static () => new SoundSynth(32)
        .Add(new Tone(Waveform.Sine, 900f, 0.06f) { EndHz = 500f, Volume = 0.7f, Envelope = Envelope.Pluck(0.05f) })
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.02f) { Volume = 0.35f, LowPassHz = 3500f, Envelope = Envelope.Pluck(0.02f) })
        .ToClip("ball hit"));

    /// <summary>
    /// The callback may run after the property has returned, so painting code should depend on
    /// fixed data alone, as the drawings above do.
    /// </summary>
    private static Sprite Draw(string name, int size, Action<Painter> draw)
    {
        // Painted when a window first shows it; the window keeps its GPU copy only.
        return Sprite.FromTexture(new Texture2D(size, size, texture => draw(new Painter(texture))) { Name = name, KeepUploaded = true });
    }
}
