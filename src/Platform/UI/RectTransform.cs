using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// Layout rectangle of a UI object, in canvas units with y pointing down: anchors (0, 0) are the parent's top-left
/// corner, (1, 1) its bottom-right. <see cref="AnchoredPosition"/> places the pivot relative to the anchors' reference
/// point; <see cref="SizeDelta"/> is the size beyond the anchors' span (the plain size when both anchors are equal).
/// The rectangle of a <see cref="Canvas"/>'s own object covers the screen and ignores these values.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float rotation;
    private Vector2 scale = Vector2.One;
    private Vector2 pressScale = Vector2.One;
    private int version = 1;

    private bool resolved;
    private int resolvedVersion;
    private RectTransform? resolvedParent;
    private Canvas? resolvedRoot;
    private int resolvedParentStamp;
    private RectF rect;
    private Matrix3x2 toCanvas = Matrix3x2.Identity;
    private Matrix3x2 fromCanvas = Matrix3x2.Identity;
    private Canvas? canvas;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; version++; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; version++; } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; version++; } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; version++; } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; version++; } } }

    /// <summary>Rotation about the pivot in degrees, clockwise on screen.</summary>
    public float Rotation { get => rotation; set { if (rotation != value) { rotation = value; version++; } } }

    /// <summary>Scale about the pivot; children scale with it.</summary>
    public Vector2 Scale { get => scale; set { if (scale != value) { scale = value; version++; } } }

    /// <summary>Size of the resolved rectangle, positioned relative to the pivot (x, y are minus the pivot's offset).</summary>
    public RectF Rect
    {
        get
        {
            EnsureLayout();
            return new RectF(-pivot.X * rect.Width, -pivot.Y * rect.Height, rect.Width, rect.Height);
        }
    }

    /// <summary>The canvas this rectangle was last laid out under; null outside any canvas.</summary>
    public Canvas? Canvas { get { EnsureLayout(); return canvas; } }

    /// <summary>Bounds of the rectangle after scale and rotation of it and its parents, in canvas units.</summary>
    public RectF GetWorldRect()
    {
        EnsureLayout();
        return Bounds(rect, toCanvas);
    }

    /// <summary>Bounds of the rectangle in window pixels.</summary>
    public RectF GetScreenRect()
    {
        var r = GetWorldRect();
        float s = canvas?.ScaleFactor ?? 1f;
        return new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>Sets <see cref="SizeDelta"/> so that the rectangle is <paramref name="size"/> canvas units along the axis.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        EnsureLayout();
        var parentSize = ParentSize();
        if (axis == RectAxis.Horizontal) SizeDelta = new Vector2(size - parentSize.X * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        else SizeDelta = new Vector2(sizeDelta.X, size - parentSize.Y * (anchorMax.Y - anchorMin.Y));
    }

    /// <summary>Extra scale a pressed button applies on top of <see cref="Scale"/>, per axis so that it can squash.</summary>
    internal Vector2 PressScale { get => pressScale; set { if (pressScale != value) { pressScale = value; version++; } } }

    /// <summary>The resolved rectangle in the parent's frame (the frame <see cref="LocalToCanvas"/> maps).</summary>
    internal RectF LocalRect => rect;

    internal Matrix3x2 LocalToCanvas => toCanvas;

    /// <summary>Changes whenever the resolved rectangle or matrix changes.</summary>
    internal int Stamp { get; private set; }

    internal bool ContainsCanvasPoint(Vector2 canvasPoint) => rect.Contains(Vector2.Transform(canvasPoint, fromCanvas));

    internal Vector2 ScreenToLocal(Vector2 screenPoint) =>
        Vector2.Transform(screenPoint / (canvas?.ScaleFactor ?? 1f), fromCanvas);

    /// <summary>Resolves this rectangle and its parents now (game code reading rectangles between UI passes).</summary>
    internal void EnsureLayout()
    {
        var root = GetComponent<Canvas>();
        if (root is not null)
        {
            root.Refresh(Engine.Backend.ScreenSize);
            Resolve(null, root);
            return;
        }
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is not null)
        {
            parent.EnsureLayout();
            if (parent.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.Arrange(parent);
        }
        Resolve(parent, null);
    }

    /// <summary>Resolves against an already resolved parent, or as the root of <paramref name="root"/>.</summary>
    internal void Resolve(RectTransform? parent, Canvas? root)
    {
        int parentStamp = parent?.Stamp ?? root?.Stamp ?? 0;
        if (resolved && version == resolvedVersion && parent == resolvedParent && root == resolvedRoot && parentStamp == resolvedParentStamp) return;
        resolved = true;
        resolvedVersion = version;
        resolvedParent = parent;
        resolvedRoot = root;
        resolvedParentStamp = parentStamp;
        Stamp++;

        if (root is not null)
        {
            rect = new RectF(0, 0, root.Size.X, root.Size.Y);
            toCanvas = fromCanvas = Matrix3x2.Identity;
            canvas = root;
            return;
        }

        RectF p = parent?.rect ?? default;
        Matrix3x2 parentMatrix = parent?.toCanvas ?? Matrix3x2.Identity;
        canvas = parent?.canvas;
        float minX = p.X + anchorMin.X * p.Width, maxX = p.X + anchorMax.X * p.Width;
        float minY = p.Y + anchorMin.Y * p.Height, maxY = p.Y + anchorMax.Y * p.Height;
        var size = new Vector2(maxX - minX, maxY - minY) + sizeDelta;
        var pivotPoint = new Vector2(minX + (maxX - minX) * pivot.X, minY + (maxY - minY) * pivot.Y) + anchoredPosition;
        rect = new RectF(pivotPoint.X - size.X * pivot.X, pivotPoint.Y - size.Y * pivot.Y, size.X, size.Y);

        var local = Matrix3x2.CreateTranslation(-pivotPoint)
            * Matrix3x2.CreateScale(scale * pressScale)
            * Matrix3x2.CreateRotation(rotation * MathUtil.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotPoint);
        toCanvas = local * parentMatrix;
        if (!Matrix3x2.Invert(toCanvas, out fromCanvas)) fromCanvas = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
    }

    /// <summary>
    /// The pivot in canvas units. Setting it moves <see cref="AnchoredPosition"/> so that the pivot lands there, whatever
    /// the parents' placement.
    /// </summary>
    public Vector2 CanvasPosition
    {
        get
        {
            EnsureLayout();
            return Vector2.Transform(PivotPoint(), toCanvas);
        }
        set
        {
            EnsureLayout();
            var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            var parentMatrix = parent?.toCanvas ?? Matrix3x2.Identity;
            if (!Matrix3x2.Invert(parentMatrix, out var inverse)) return;
            AnchoredPosition += Vector2.Transform(value, inverse) - PivotPoint();
        }
    }

    /// <summary>Degrees clockwise on screen, this rectangle's and its parents' together.</summary>
    public float CanvasRotation
    {
        get => rotation + (Transform.Parent?.GameObject.GetComponent<RectTransform>()?.CanvasRotation ?? 0f);
        set => Rotation = value - (Transform.Parent?.GameObject.GetComponent<RectTransform>()?.CanvasRotation ?? 0f);
    }

    /// <summary>Scale on screen, this rectangle's and its parents' together.</summary>
    public Vector2 CanvasScale
    {
        get => scale * (Transform.Parent?.GameObject.GetComponent<RectTransform>()?.CanvasScale ?? Vector2.One);
        set
        {
            var parentScale = Transform.Parent?.GameObject.GetComponent<RectTransform>()?.CanvasScale ?? Vector2.One;
            Scale = new Vector2(parentScale.X != 0 ? value.X / parentScale.X : 0, parentScale.Y != 0 ? value.Y / parentScale.Y : 0);
        }
    }

    /// <summary>Moves the object under <paramref name="parent"/> keeping where it is, how it is turned and its size on screen.</summary>
    public void SetParentKeepingPlacement(Transform parent)
    {
        var position = CanvasPosition;
        float turn = CanvasRotation;
        var size = CanvasScale;
        Transform.SetParent(parent, worldPositionStays: false);
        CanvasScale = size;
        CanvasRotation = turn;
        CanvasPosition = position;
    }

    private Vector2 PivotPoint() => new(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);

    private Vector2 ParentSize()
    {
        if (GetComponent<Canvas>() is { } root) return root.Size;
        return Transform.Parent?.GameObject.GetComponent<RectTransform>()?.rect.Size ?? Vector2.Zero;
    }

    private static RectF Bounds(RectF r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }
}
