using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.UI;

/// <summary>
/// A picture or a plain (optionally rounded) panel, with a fill amount for bars and dials. A sprite with a
/// <see cref="Sprite.Border"/> is drawn nine-sliced unless it is filled; fills ignore the border.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite pixels per canvas unit are <see cref="Sprite.PixelsPerUnit"/> / this.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown part in [0, 1] along <see cref="FillMethod"/>.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>
    /// 0 fills from the left (horizontal) or the bottom (vertical), 1 from the right or the top. Radial fills always
    /// start at the top and run clockwise.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Fits the sprite inside the rectangle, keeping its aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for panels without a sprite.</summary>
    public float CornerRadius { get; set; }

    internal override void Draw(DrawList2D list, RectTransform rt, float scaleFactor, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var place = new UiPlacement(rt, scaleFactor);
        var local = rt.LocalRect;
        var sprite = Sprite;
        if (sprite is not null && PreserveAspect) local = FitAspect(local, sprite.Rect.Width / sprite.Rect.Height);
        float fill = MathUtil.Clamp01(FillAmount);

        if (FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            if (fill <= 0) return;
            if (sprite is null)
            {
                float start = place.RotationDegrees;
                list.Pie(place.ToScreen(local), start, start + 360f * fill, color);
            }
            else DrawRadialSprite(list, place, local, sprite, fill, color);
            return;
        }

        var source = sprite?.Rect ?? default;
        if (FillMethod == FillMethod.Horizontal || FillMethod == FillMethod.Vertical)
        {
            if (fill <= 0) return;
            CropLinear(ref local, ref source, fill, FillMethod == FillMethod.Horizontal, FillOrigin == 1);
        }

        if (sprite is null)
        {
            float radius = CornerRadius * MathF.Min(place.ScaleX, place.ScaleY);
            list.Rect(place.ToScreen(local), color, radius, place.RotationDegrees);
        }
        else if (sprite.Border != Vector4.Zero && FillMethod == FillMethod.None)
            DrawSliced(list, place, local, sprite, color);
        else
            list.Texture(sprite.Texture, source, place.ToScreen(local), color, place.RotationDegrees);
    }

    /// <summary>Keeps the start (or end, for <paramref name="fromEnd"/>) part of both rectangles along one axis.</summary>
    internal static void CropLinear(ref RectF local, ref RectF source, float fill, bool horizontal, bool fromEnd)
    {
        // Vertical fills grow upward from the bottom by default, as bars do.
        bool keepHighEnd = horizontal ? fromEnd : !fromEnd;
        if (horizontal)
        {
            float lw = local.Width * fill, sw = source.Width * fill;
            local = keepHighEnd ? local with { X = local.XMax - lw, Width = lw } : local with { Width = lw };
            source = keepHighEnd ? source with { X = source.XMax - sw, Width = sw } : source with { Width = sw };
        }
        else
        {
            float lh = local.Height * fill, sh = source.Height * fill;
            local = keepHighEnd ? local with { Y = local.YMax - lh, Height = lh } : local with { Height = lh };
            source = keepHighEnd ? source with { Y = source.YMax - sh, Height = sh } : source with { Height = sh };
        }
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (!(aspect > 0) || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>
    /// Textures cannot be cut along an angle here, so a radial sprite fill is drawn by quarters clockwise from the top:
    /// whole quarters as they are, the partial one as a strip growing away from the quarter's starting edge.
    /// </summary>
    private static void DrawRadialSprite(DrawList2D list, in UiPlacement place, RectF local, Sprite sprite, float fill, Color color)
    {
        var src = sprite.Rect;
        float hw = local.Width * 0.5f, hh = local.Height * 0.5f, sw = src.Width * 0.5f, sh = src.Height * 0.5f;
        for (int q = 0; q < 4; q++)
        {
            float part = MathUtil.Clamp01(fill * 4f - q);
            if (part <= 0) break;
            // Quarters clockwise from 12 o'clock: top right, bottom right, bottom left, top left.
            float qx = q is 0 or 1 ? 1 : 0, qy = q is 1 or 2 ? 1 : 0;
            var l = new RectF(local.X + qx * hw, local.Y + qy * hh, hw, hh);
            var s = new RectF(src.X + qx * sw, src.Y + qy * sh, sw, sh);
            if (part < 1f)
            {
                // The sweep leaves each quarter's edge that touches the previous one: left, top, right, bottom.
                switch (q)
                {
                    case 0: CropLinear(ref l, ref s, part, horizontal: true, fromEnd: false); break;
                    case 1: CropLinear(ref l, ref s, part, horizontal: false, fromEnd: true); break;
                    case 2: CropLinear(ref l, ref s, part, horizontal: true, fromEnd: true); break;
                    default: CropLinear(ref l, ref s, part, horizontal: false, fromEnd: false); break;
                }
            }
            list.Texture(sprite.Texture, s, place.ToScreen(l), color, place.RotationDegrees);
        }
    }

    private static void DrawSliced(DrawList2D list, in UiPlacement place, RectF local, Sprite sprite, Color color)
    {
        var b = sprite.Border;
        var src = sprite.Rect;
        float unit = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        float left = b.X * unit, top = b.Y * unit, right = b.Z * unit, bottom = b.W * unit;
        // Borders wider than the rectangle shrink together so the corners still meet.
        float fx = left + right > local.Width && left + right > 0 ? local.Width / (left + right) : 1f;
        float fy = top + bottom > local.Height && top + bottom > 0 ? local.Height / (top + bottom) : 1f;
        left *= fx; right *= fx; top *= fy; bottom *= fy;

        Span<float> lx = [local.X, local.X + left, local.XMax - right, local.XMax];
        Span<float> ly = [local.Y, local.Y + top, local.YMax - bottom, local.YMax];
        Span<float> sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        Span<float> sy = [src.Y, src.Y + b.Y, src.YMax - b.W, src.YMax];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float w = lx[col + 1] - lx[col], h = ly[row + 1] - ly[row];
            if (w <= 0 || h <= 0) continue;
            var l = new RectF(lx[col], ly[row], w, h);
            var s = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            list.Texture(sprite.Texture, s, place.ToScreen(l), color, place.RotationDegrees);
        }
    }
}
