using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the boss strip of "Main": five round steps joined by dashes on a dark pill, numbered 1 to 4 and the boss's
/// crown last. It sits between the menu's side columns, and above the card of the end-of-bout screen.
/// </summary>
public static class BossFightStrip
{
    public const int Steps = 5;

    private const float Spacing = 128f;
    private const float StepSize = 112f;
    private const float BossStepSize = 136f;

    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Track = Color.FromHex("#1B1530");
    private static readonly Color Pass = Ui.Green;
    private static readonly Color Ready = Color.FromHex("#FFC83D");

    /// <summary>Under the rate bar, between the side columns.</summary>
    public static readonly Vector2 MenuPosition = new(0, 584);

    /// <summary>Between the level label and the end-of-bout card.</summary>
    public static readonly Vector2 FinishPosition = new(0, 214);

    /// <summary>Adds the strip under <paramref name="canvas"/> and its presenter; returns the strip.</summary>
    public static BossFightProgressManager Build(Transform canvas, GameObject uiMenu, GameObject uiFinish)
    {
        var holder = Ui.Stretched(canvas, "Boss Fight Progress");
        var pill = Ui.Panel(holder.Transform, "Strip", Ui.Top, MenuPosition, new Vector2(660, 150), Ink.WithAlpha(0.72f), 75);
        pill.RaycastTarget = false;
        var row = pill.Transform;

        var steps = new Image[Steps];
        var checks = new Image[Steps];
        var dashes = new Image[Steps];
        var checkSprite = CheckDisc();
        for (int i = 0; i < Steps; i++)
        {
            float x = (i - (Steps - 1) / 2f) * Spacing;
            // The dash runs from this step to the next one; the boss step's own dash has nowhere to go and stays hidden.
            var track = Ui.Panel(row, "Track " + (i + 1), Ui.Left, new Vector2(330 + x, 0), new Vector2(Spacing, 16), Track, 8);
            track.RaycastTarget = false;
            var dash = Ui.Panel(track.Transform, "Dash", Ui.Center, Vector2.Zero, new Vector2(Spacing, 16), Ready, 8);
            dash.FillMethod = FillMethod.Horizontal;
            dash.FillAmount = 0;
            dash.RaycastTarget = false;
            dashes[i] = dash;
            if (i == Steps - 1) track.GameObject.SetActive(false);
        }
        for (int i = 0; i < Steps; i++)
        {
            float x = (i - (Steps - 1) / 2f) * Spacing;
            bool boss = i == Steps - 1;
            float size = boss ? BossStepSize : StepSize;
            var step = Ui.Element(row, "Step " + (i + 1), Ui.Center, new Vector2(x, 0), new Vector2(size)).AddComponent<Image>();
            step.RaycastTarget = false;
            steps[i] = step;
            if (boss) Ui.Picture(step.Transform, "Crown", "crown", Ui.Center, new Vector2(0, -2), size * 0.5f);
            else Ui.Text(step.Transform, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), Ui.Center, new Vector2(0, 2), new Vector2(size), 44, Ink);
            var check = Ui.Element(step.Transform, "Check", Ui.Center, Vector2.Zero, new Vector2(size)).AddComponent<Image>();
            check.Sprite = checkSprite;
            check.Color = Color.White.WithAlpha(0f);
            check.RaycastTarget = false;
            checks[i] = check;
        }

        var strip = holder.AddComponent(new BossFightProgressManager
        {
            spriteNotReady = Disc(Color.FromHex("#B9B4CC"), Color.FromHex("#8C86A6"), null),
            spriteReady = Disc(Ready, Color.White, Color.FromHex("#FFE066")),
            spritePass = Disc(Pass, Color.White, null),
            imageSteps = steps,
            imageChecks = checks,
            imageDashes = dashes,
        });
        foreach (var step in steps) step.Sprite = strip.spriteNotReady;
        holder.AddComponent(new BossFightProgressPresenter
        {
            strip = strip,
            rectStrip = pill.RectTransform,
            uiMenu = uiMenu,
            uiFinish = uiFinish,
            menuPosition = MenuPosition,
            finishPosition = FinishPosition,
        });
        return strip;
    }

    // Every step sprite has the same disc in the middle, so that the glow of the ready one spills around it.
    private const int Size = 128;
    private const float DiscRadius = 40f;
    private static readonly Vector2 Middle = new(Size / 2f);

    private static Sprite Disc(Color fill, Color rim, Color? glow)
    {
        var texture = new Texture2D(Size, Size) { Name = "boss_step" };
        var p = new Painter(texture);
        if (glow is { } g) p.FillCircle(Middle, Size / 2f, Paint.Radial(Middle, Size / 2f, g.WithAlpha(0.95f), g.WithAlpha(0f)));
        p.DropShadow(static p => p.FillCircle(Middle, DiscRadius + 5, Color.Black), new Vector2(0, 4), 2, Color.Black.WithAlpha(0.35f));
        p.FillCircle(Middle, DiscRadius + 5, rim);
        p.FillCircle(Middle, DiscRadius, Paint.Linear(new Vector2(0, Middle.Y - DiscRadius), new Vector2(0, Middle.Y + DiscRadius), Lighter(fill), fill));
        return Sprite.FromTexture(texture);
    }

    /// <summary>A passed step's badge: the green disc with a white tick, covering the number under it.</summary>
    private static Sprite CheckDisc()
    {
        var texture = new Texture2D(Size, Size) { Name = "boss_check" };
        var p = new Painter(texture);
        p.FillCircle(Middle, DiscRadius + 5, Color.White);
        p.FillCircle(Middle, DiscRadius, Paint.Linear(new Vector2(0, Middle.Y - DiscRadius), new Vector2(0, Middle.Y + DiscRadius), Lighter(Pass), Pass));
        ReadOnlySpan<Vector2> tick = [new(46, 66), new(59, 79), new(84, 52)];
        p.Polyline(tick, 11, Color.White);
        return Sprite.FromTexture(texture);
    }

    private static Color Lighter(Color c) => Color.Lerp(c, Color.White, 0.35f);
}
