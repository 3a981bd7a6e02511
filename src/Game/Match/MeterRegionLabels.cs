using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Names under the meter's regions while the colour-blind-safe option is on: what a stop there is worth, so that no
/// one has to tell red from green. Each name follows its region on screen and stays off a region too narrow for it.
/// </summary>
public sealed class MeterRegionLabels : Component
{
    public const string WeakText = "WEAK", GoodText = "GOOD", BestText = "BEST";

    // Smallest size a name is drawn at on screen, in pixels.
    private const float MinPixels = 15f;

    /// <summary>The meter's region bodies, laid out along the bar.</summary>
    public Transform regions = null!;
    public Canvas canvas = null!;

    /// <summary>The bar's length at a region scale of 1, and how far below a region's centre its name hangs (world units).</summary>
    public float barLength, drop;

    /// <summary>A pool of names; one per region at most is shown.</summary>
    public List<(RectTransform Pill, Label Text)> names = new();

    private bool Overlaps(int used, float x, float width)
    {
        for (int i = 0; i < used; i++)
        {
            var other = names[i].Pill;
            if (MathF.Abs(other.AnchoredPosition.X - x) < (other.SizeDelta.X + width) * 0.5f) return true;
        }
        return false;
    }

    protected override void LateUpdate()
    {
        int used = 0;
        var camera = Camera.Main;
        if (camera is not null && regions.GameObject.ActiveInHierarchy && ColorBlindSwitch.IsOn(Engine))
        {
            float scale = canvas.ScaleFactor;
            for (int i = 0; i < regions.ChildCount && used < names.Count; i++)
            {
                var body = regions.GetChild(i);
                if (!body.GameObject.ActiveSelf || body.GameObject.GetComponent<MeshRenderer>() is { Enabled: false }) continue;
                string? text = body.GameObject.Tag switch
                {
                    Consts.Tags_RegionRed => WeakText,
                    Consts.Tags_RegionYellow => GoodText,
                    Consts.Tags_RegionGreen => BestText,
                    _ => null,
                };
                if (text is null) continue;
                var left = camera.WorldToScreenPoint(body.TransformPoint(new Vector3(-barLength * 0.5f, 0, 0)));
                var right = camera.WorldToScreenPoint(body.TransformPoint(new Vector3(barLength * 0.5f, 0, 0)));
                var under = camera.WorldToScreenPoint(body.Position - body.Up * drop);
                if (under.Z <= 0) continue;
                var (pill, label) = names[used];
                label.Text = text;
                label.FontSize = MathF.Max(MinPixels / scale, 30f);
                float width = label.FontSize * 0.62f * text.Length + 12f;
                float x = under.X / scale;
                // Too narrow on screen, or no room beside its neighbour's name: the pattern speaks for it alone.
                if (MathF.Abs(right.X - left.X) / scale < width * 0.8f || Overlaps(used, x, width)) continue;
                pill.SizeDelta = new Vector2(width, label.FontSize * 1.3f);
                pill.AnchoredPosition = new Vector2(x, under.Y / scale);
                pill.GameObject.SetActive(true);
                used++;
            }
        }
        for (int i = used; i < names.Count; i++)
            if (names[i].Pill.GameObject.ActiveSelf) names[i].Pill.GameObject.SetActive(false);
    }
}
