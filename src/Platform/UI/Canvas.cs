using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// The root of a screen-space overlay UI. Its rectangle covers the screen in canvas units: the screen size divided by
/// <see cref="ScaleFactor"/>, which blends the width and height ratios to <see cref="ReferenceResolution"/> in log space.
/// Canvases draw in ascending <see cref="SortOrder"/>, then in creation order.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 lastScreen;
    private Vector2 referenceResolution = new(1080, 1920);
    private float matchWidthOrHeight = 0.5f;
    private float scaleFactor = 1f;
    private bool dirty = true;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; dirty = true; } }

    /// <summary>0 follows the width ratio, 1 the height ratio.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = value; dirty = true; } }

    /// <summary>
    /// When true the whole reference resolution always fits the window (the smaller of the two ratios), so a layout
    /// made for a portrait phone stays whole in a landscape window; <see cref="MatchWidthOrHeight"/> is then unused.
    /// </summary>
    public bool Expand { get => expand; set { expand = value; dirty = true; } }

    private bool expand;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get { Refresh(Engine.Backend.ScreenSize); return scaleFactor; } }

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The scale of the last <see cref="Refresh"/>, without reading the screen again.</summary>
    internal float LastScaleFactor => scaleFactor;

    internal int Stamp { get; private set; }

    internal int Sequence { get; private set; }

    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        float logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, MathUtil.Lerp(logWidth, logHeight, matchWidthOrHeight));
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
        Sequence = UiSystem.For(Engine).Register(this);
    }

    protected override void OnDestroy() => UiSystem.For(Engine).Unregister(this);

    internal void Refresh(Vector2 screenSize)
    {
        if (!dirty && screenSize == lastScreen) return;
        dirty = false;
        lastScreen = screenSize;
        scaleFactor = screenSize.X <= 0 || screenSize.Y <= 0 ? 1f
            : expand ? MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y)
            : ComputeScaleFactor(screenSize, referenceResolution, matchWidthOrHeight);
        Size = screenSize / scaleFactor;
        Stamp++;
    }
}
