using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Places the camera's anchor placements for the window's shape: each <see cref="CameraShot"/> keeps its view
/// direction and moves its anchor as close as it can while its whole subject box still projects inside the part of
/// the screen that the shot's UI leaves free. Runs at <see cref="Refresh"/> and again whenever the window changes
/// size; a camera resting on an anchor follows it there.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>The shots to place; their anchors are the match's camera placements.</summary>
    public List<CameraShot> shots = new();

    /// <summary>The camera that rests on the anchors between its moves.</summary>
    public Transform? transCamera;

    private Vector2 framedFor;

    /// <summary>Places every anchor for the current window size.</summary>
    public void Refresh()
    {
        var screen = Engine.Backend.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        framedFor = screen;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            var before = shot.anchor.Position;
            Place(shot, screen);
            if (transCamera is not null && Vector3.DistanceSquared(transCamera.Position, before) < 1e-6f)
                transCamera.Position = shot.anchor.Position;
        }
    }

    // Awoken with the rest of its scene, after the canvases, so the UI can be measured before the first opening reads the anchors.
    protected override void Awake() => Refresh();

    protected override void LateUpdate()
    {
        if (Engine.Backend.ScreenSize != framedFor) Refresh();
    }

    /// <summary>
    /// The free part of the screen for a shot, in pixels: below <see cref="CameraShot.uiAbove"/> and above
    /// <see cref="CameraShot.uiBelow"/>; beside each side column, or below it and out to that edge, whichever of the
    /// four choices frames the subject largest.
    /// </summary>
    private static RectF FreeRect(CameraShot shot, Vector2 screen)
    {
        float top = 0, bottom = screen.Y, left = 0, right = screen.X, leftBottom = 0, rightBottom = 0;
        foreach (var rt in shot.uiAbove) top = MathF.Max(top, Content(rt).YMax);
        foreach (var rt in shot.uiBelow) bottom = MathF.Min(bottom, Content(rt).Y);
        foreach (var rt in shot.uiLeft)
        {
            var r = Content(rt);
            left = MathF.Max(left, r.XMax);
            leftBottom = MathF.Max(leftBottom, r.YMax);
        }
        foreach (var rt in shot.uiRight)
        {
            var r = Content(rt);
            right = MathF.Min(right, r.X);
            rightBottom = MathF.Max(rightBottom, r.YMax);
        }
        var best = Padded(shot, screen, left, top, right, bottom);
        float nearest = Nearest(shot, screen, best);
        for (int under = 1; under < 4; under++)
        {
            bool underLeft = (under & 1) != 0, underRight = (under & 2) != 0;
            float t = MathF.Max(top, MathF.Max(underLeft ? leftBottom : 0, underRight ? rightBottom : 0));
            if (bottom - t < screen.Y * 0.15f) continue;
            var rect = Padded(shot, screen, underLeft ? 0 : left, t, underRight ? screen.X : right, bottom);
            float z = Nearest(shot, screen, rect);
            if (z > nearest) (best, nearest) = (rect, z);
        }
        return best;
    }

    private static RectF Padded(CameraShot shot, Vector2 screen, float left, float top, float right, float bottom)
    {
        // A window too small for its UI still gets a band of view in the middle rather than none.
        float minH = screen.Y * 0.15f, minW = screen.X * 0.15f;
        if (bottom - top < minH) { float mid = (top + bottom) * 0.5f; top = mid - minH * 0.5f; bottom = mid + minH * 0.5f; }
        if (right - left < minW) { float mid = (left + right) * 0.5f; left = mid - minW * 0.5f; right = mid + minW * 0.5f; }
        float padX = (right - left) * shot.margin, padY = (bottom - top) * shot.margin;
        return new RectF(left + padX, top + padY, right - left - 2 * padX, bottom - top - 2 * padY);
    }

    /// <summary>The screen box of what an element draws: its shown descendants, or itself when it has none.</summary>
    private static RectF Content(RectTransform root)
    {
        // The canvas lays out for the window's size once it is asked for its scale.
        _ = root.Canvas?.ScaleFactor;
        // The root's own text or picture counts too, not only its children's.
        RectF? box = root.GameObject.GetComponent<Graphic>() is not null ? root.GetScreenRect() : null;
        Collect(root.Transform, ref box);
        return box ?? root.GetScreenRect();
    }

    private static void Collect(Transform parent, ref RectF? box)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (child.GameObject.GetComponent<Graphic>() is not null && child.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.GetScreenRect();
                box = box is { } b ? RectF.FromMinMax(Vector2.Min(b.Position, r.Position), Vector2.Max(new Vector2(b.XMax, b.YMax), new Vector2(r.XMax, r.YMax))) : r;
            }
            Collect(child, ref box);
        }
    }

    /// <summary>Places the shot's anchor for the window: as close as the subject allows inside the free rectangle.</summary>
    private static void Place(CameraShot shot, Vector2 screen)
    {
        var free = FreeRect(shot, screen);
        var position = Solve(shot, screen, free, out var rotation);
        shot.anchor.SetPositionAndRotation(position, rotation);
    }

    /// <summary>How far forward (view space) the camera can come for this free rectangle: larger frames the subject bigger.</summary>
    private static float Nearest(CameraShot shot, Vector2 screen, RectF free)
    {
        var position = Solve(shot, screen, free, out var rotation);
        return Vector3.Transform(position, Quaternion.Inverse(rotation)).Z;
    }

    /// <summary>
    /// With the view direction fixed, every corner of the subject inside the free rectangle is a pair of linear bounds on
    /// the camera's position in view space; the nearest position that meets all of them is solved per axis.
    /// </summary>
    private static Vector3 Solve(CameraShot shot, Vector2 screen, RectF free, out Quaternion rotation)
    {
        float ty = MathF.Tan(shot.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        float tx = ty * screen.X / screen.Y;
        // Normalised device bounds of the free rectangle, y up.
        float x0 = free.X / screen.X * 2f - 1f, x1 = free.XMax / screen.X * 2f - 1f;
        float y0 = 1f - free.YMax / screen.Y * 2f, y1 = 1f - free.Y / screen.Y * 2f;

        rotation = MathUtil.FromEulerDegrees(shot.eulerAngles);
        var toView = Quaternion.Inverse(rotation);
        var min = shot.subject.Min;
        var max = shot.subject.Max;
        // Camera at c (view space): a corner v projects at (v.x − c.x) / ((v.z − c.z)·tx) across, likewise up.
        float loX = float.MinValue, hiX = float.MaxValue, loY = float.MinValue, hiY = float.MaxValue, nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = Vector3.Transform(corner, toView);
            hiX = MathF.Min(hiX, v.X - x0 * tx * v.Z);
            loX = MathF.Max(loX, v.X - x1 * tx * v.Z);
            hiY = MathF.Min(hiY, v.Y - y0 * ty * v.Z);
            loY = MathF.Max(loY, v.Y - y1 * ty * v.Z);
            nearest = MathF.Min(nearest, v.Z);
        }
        float cz = MathF.Min(MathF.Min((hiX - loX) / ((x1 - x0) * tx), (hiY - loY) / ((y1 - y0) * ty)), nearest - shot.minDistance);
        float cx = 0.5f * (loX + x1 * tx * cz + hiX + x0 * tx * cz);
        // Room left over up and down goes above the subject as much as the shot asks: the camera rises to set it lower.
        float cy = shot.slackBelow * (loY + y1 * ty * cz) + (1f - shot.slackBelow) * (hiY + y0 * ty * cz);
        return Vector3.Transform(new Vector3(cx, cy, cz), rotation);
    }
}

/// <summary>One camera placement fitted to the window: a view direction, what must be seen, and the UI around it.</summary>
public sealed class CameraShot
{
    public Transform anchor = null!;

    /// <summary>Direction of the view, as Euler angles in degrees.</summary>
    public Vector3 eulerAngles;

    /// <summary>The world box kept whole in view.</summary>
    public Bounds subject;

    /// <summary>The vertical field of view the camera has when it rests here.</summary>
    public float fieldOfView = 90f;

    /// <summary>The view lies below these, above <see cref="uiBelow"/>, right of <see cref="uiLeft"/> and left of <see cref="uiRight"/>.</summary>
    public RectTransform[] uiAbove = [], uiBelow = [], uiLeft = [], uiRight = [];

    /// <summary>Fraction of the free rectangle kept empty on each side.</summary>
    public float margin = 0.03f;

    /// <summary>
    /// Share of the free height the subject leaves unused that stays below it: 0.5 centres it, less sets it lower (a tall
    /// window then shows the stands and sky above rather than bare ground below).
    /// </summary>
    public float slackBelow = 0.5f;

    /// <summary>Closest the camera comes to the subject's nearest face, in world units.</summary>
    public float minDistance = 0.8f;
}
