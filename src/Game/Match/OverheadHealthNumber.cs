using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The points of a bar over a side's figures, beside its outer end, while the colour-blind-safe option is on: the bar
/// on screen carries its number, and so does this one, so that neither is told by colour alone.
/// </summary>
public sealed class OverheadHealthNumber : Component
{
    // Smallest size the number is drawn at on screen, in pixels.
    private const float MinPixels = 15f;

    public HealthBar bar = null!;
    public Canvas canvas = null!;
    public RectTransform pill = null!;
    public Label label = null!;

    /// <summary>Where the number hangs, in the bar's own space (beside its outer end).</summary>
    public Vector3 localAnchor;

    private int shown = -1;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        bool on = camera is not null && bar.GameObject.ActiveInHierarchy && ColorBlindSwitch.IsOn(Engine);
        var at = on ? camera!.WorldToScreenPoint(bar.Transform.TransformPoint(localAnchor)) : default;
        on &= at.Z > 0;
        if (pill.GameObject.ActiveSelf != on) pill.GameObject.SetActive(on);
        if (!on) return;
        float scale = canvas.ScaleFactor;
        int health = Math.Clamp((int)MathF.Round(bar.percentHealth * bar.maxHealth, MidpointRounding.ToEven), 0, bar.maxHealth);
        if (health != shown)
        {
            shown = health;
            label.Text = NumberText.Of(health);
        }
        label.FontSize = MathF.Max(MinPixels / scale, 30f);
        pill.SizeDelta = new Vector2(label.FontSize * 0.62f * label.Text.Length + 16f, label.FontSize * 1.3f);
        pill.AnchoredPosition = new Vector2(at.X / scale, at.Y / scale);
    }
}
