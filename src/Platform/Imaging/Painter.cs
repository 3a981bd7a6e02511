using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Imaging;

/// <summary>
/// Antialiased CPU drawing onto a texture, blended source-over in straight alpha. Positions are in pixels from the top
/// left, pixel centres at half coordinates; angles are in degrees clockwise from +x (y points down). Each call bumps the
/// texture's version; the texture must keep its size while a painter draws on it. Meant for pictures made at start, not
/// for per-frame drawing.
/// </summary>
public sealed class Painter
{
    // Sub-rows per pixel row when filling polygons; across a row the coverage is exact.
    private const int PolygonSubRows = 5;

    private readonly float[] mask;
    private readonly List<(Vector2 A, Vector2 B)> edges = new();
    private readonly List<float> crossings = new();

    public Painter(Texture2D target)
    {
        Target = target;
        mask = new float[target.Width * target.Height];
    }

    public Texture2D Target { get; }

    public int Width => Target.Width;
    public int Height => Target.Height;

    public void Clear(Color color) => Target.Fill(color);

    public void FillRect(RectF rect, Paint paint)
    {
        var box = Bounds(rect.X, rect.Y, rect.XMax, rect.YMax);
        for (int y = box.Y0; y < box.Y1; y++)
        {
            float cy = Overlap(y, rect.Y, rect.YMax);
            for (int x = box.X0; x < box.X1; x++) mask[y * Width + x] = cy * Overlap(x, rect.X, rect.XMax);
        }
        Composite(box, paint);
    }

    public void FillRoundedRect(RectF rect, float radius, Paint paint)
    {
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var box = Bounds(rect.X, rect.Y, rect.XMax, rect.YMax);
        RasterizeDistance(box, p => RoundedRectDistance(p - centre, half, r));
        Composite(box, paint);
    }

    public void FillCircle(Vector2 centre, float radius, Paint paint)
    {
        var box = Bounds(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        RasterizeDistance(box, p => Vector2.Distance(p, centre) - radius);
        Composite(box, paint);
    }

    /// <summary>The band between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>.</summary>
    public void Ring(Vector2 centre, float outerRadius, float innerRadius, Paint paint)
    {
        float middle = (outerRadius + innerRadius) * 0.5f, halfWidth = (outerRadius - innerRadius) * 0.5f;
        var box = Bounds(centre.X - outerRadius, centre.Y - outerRadius, centre.X + outerRadius, centre.Y + outerRadius);
        RasterizeDistance(box, p => MathF.Abs(Vector2.Distance(p, centre) - middle) - halfWidth);
        Composite(box, paint);
    }

    public void FillEllipse(Vector2 centre, Vector2 radii, Paint paint)
    {
        var box = Bounds(centre.X - radii.X, centre.Y - radii.Y, centre.X + radii.X, centre.Y + radii.Y);
        var inverseSquared = new Vector2(1f / (radii.X * radii.X), 1f / (radii.Y * radii.Y));
        float smaller = MathF.Min(radii.X, radii.Y);
        RasterizeDistance(box, p =>
        {
            // First-order distance to the implicit curve: exact on the edge, which is all the antialiasing needs.
            var d = p - centre;
            float f = d.X * d.X * inverseSquared.X + d.Y * d.Y * inverseSquared.Y - 1f;
            float gradient = 2f * (d * inverseSquared).Length();
            return gradient < 1e-4f ? -smaller : MathF.Max(f / gradient, -smaller);
        });
        Composite(box, paint);
    }

    /// <summary>
    /// A closed polygon, convex or not, filled by the even-odd rule; a <paramref name="cornerRadius"/> rounds its corners
    /// and grows the shape by that radius.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint, float cornerRadius = 0f)
    {
        var box = PointBounds(points, cornerRadius);
        RasterizePolygon(box, points);
        if (cornerRadius > 0f) RasterizeStroke(points, cornerRadius * 2f, closed: true);
        Composite(box, paint);
    }

    /// <summary>Several closed contours filled together by the even-odd rule, so that inner contours cut holes.</summary>
    public void FillContours(IReadOnlyList<Vector2[]> contours, Paint paint)
    {
        var box = Box.Empty;
        for (int i = 0; i < contours.Count; i++) box = box.Union(PointBounds(contours[i], 0f));
        ClearMask(box);
        for (int i = 0; i < contours.Count; i++) AddEdges(contours[i]);
        RasterizeEdges(box);
        Composite(box, paint);
    }

    /// <summary>A straight stroke with round caps.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Paint paint) => Polyline([from, to], thickness, paint);

    /// <summary>A stroke through <paramref name="points"/> with round joins and caps, blended once where it overlaps itself.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Paint paint, bool closed = false)
    {
        var box = PointBounds(points, thickness * 0.5f);
        ClearMask(box);
        RasterizeStroke(points, thickness, closed);
        Composite(box, paint);
    }

    /// <summary>A stroked arc of <paramref name="sweepDegrees"/> (positive, clockwise) from <paramref name="startDegrees"/>, round caps.</summary>
    public void Arc(Vector2 centre, float radius, float thickness, float startDegrees, float sweepDegrees, Paint paint)
    {
        float half = thickness * 0.5f;
        float start = startDegrees * MathUtil.Deg2Rad, sweep = Math.Clamp(sweepDegrees, 0f, 360f) * MathUtil.Deg2Rad;
        var capA = centre + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        var capB = centre + radius * new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep));
        var box = Bounds(centre.X - radius - half, centre.Y - radius - half, centre.X + radius + half, centre.Y + radius + half);
        RasterizeDistance(box, p =>
        {
            var d = p - centre;
            float angle = MathF.Atan2(d.Y, d.X) - start;
            angle -= MathF.Floor(angle / (2f * MathF.PI)) * 2f * MathF.PI;
            if (angle <= sweep) return MathF.Abs(d.Length() - radius) - half;
            return MathF.Min(Vector2.Distance(p, capA), Vector2.Distance(p, capB)) - half;
        });
        Composite(box, paint);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public void FillStar(Vector2 centre, float outerRadius, float innerRadius, int points, Paint paint, float cornerRadius = 0f)
    {
        var outline = StarPoints(centre, outerRadius - cornerRadius, innerRadius - cornerRadius, points);
        FillPolygon(outline, paint, cornerRadius);
    }

    /// <summary>The corners of a star, alternating tips and notches, the first tip pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outerRadius, float innerRadius, int points)
    {
        var outline = new Vector2[points * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            outline[i] = centre + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return outline;
    }

    /// <summary>Blends <paramref name="image"/> (multiplied by <paramref name="tint"/>) with its top left at (x, y).</summary>
    public void DrawImage(Texture2D image, int x, int y, Color tint)
    {
        var box = new Box(Math.Clamp(x, 0, Width), Math.Clamp(y, 0, Height), Math.Clamp(x + image.Width, 0, Width), Math.Clamp(y + image.Height, 0, Height));
        var src = image.Pixels;
        var dst = Target.Pixels;
        for (int py = box.Y0; py < box.Y1; py++)
        for (int px = box.X0; px < box.X1; px++)
        {
            int s = ((py - y) * image.Width + (px - x)) * 4;
            var c = new Color(src[s] / 255f * tint.R, src[s + 1] / 255f * tint.G, src[s + 2] / 255f * tint.B, src[s + 3] / 255f * tint.A);
            BlendInto(dst, (py * Width + px) * 4, c, 1f);
        }
        Target.Apply();
    }

    /// <summary>
    /// Draws the shadow of what <paramref name="shape"/> paints (its alpha only), moved by <paramref name="offset"/>
    /// and softened by three box blurs of <paramref name="blurPixels"/> radius; draw the shape itself afterwards.
    /// </summary>
    public void DropShadow(Action<Painter> shape, Vector2 offset, int blurPixels, Color color)
    {
        var layer = new Painter(new Texture2D(Width, Height));
        shape(layer);
        var alpha = layer.mask;
        var pixels = layer.Target.Pixels;
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[i * 4 + 3] / 255f;
        if (blurPixels > 0)
        {
            var scratch = new float[alpha.Length];
            for (int pass = 0; pass < 3; pass++)
            {
                BoxBlur(alpha, scratch, Width, Height, blurPixels, horizontal: true);
                BoxBlur(scratch, alpha, Width, Height, blurPixels, horizontal: false);
            }
        }

        int dx = (int)MathF.Round(offset.X), dy = (int)MathF.Round(offset.Y);
        var dst = Target.Pixels;
        for (int y = Math.Max(0, dy); y < Math.Min(Height, Height + dy); y++)
        for (int x = Math.Max(0, dx); x < Math.Min(Width, Width + dx); x++)
            BlendInto(dst, (y * Width + x) * 4, color, alpha[(y - dy) * Width + (x - dx)]);
        Target.Apply();
    }

    /// <summary>Signed distance from <paramref name="p"/> (relative to the centre) to a rounded rectangle of half size <paramref name="half"/>.</summary>
    private static float RoundedRectDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Overlap(int pixel, float min, float max) => Math.Clamp(MathF.Min(pixel + 1f, max) - MathF.Max(pixel, min), 0f, 1f);

    private void RasterizeDistance(Box box, Func<Vector2, float> distance)
    {
        for (int y = box.Y0; y < box.Y1; y++)
        for (int x = box.X0; x < box.X1; x++)
            mask[y * Width + x] = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
    }

    // Unites the stroke's coverage into the mask, segment by segment within each segment's own bounds.
    private void RasterizeStroke(ReadOnlySpan<Vector2> points, float thickness, bool closed)
    {
        float half = thickness * 0.5f;
        int segments = points.Length == 1 ? 1 : closed ? points.Length : points.Length - 1;
        for (int s = 0; s < segments; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % points.Length];
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            var box = Bounds(min.X - half, min.Y - half, max.X + half, max.Y + half);
            for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                int i = y * Width + x;
                if (mask[i] >= 1f) continue;
                float coverage = 0.5f - (SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b) - half);
                if (coverage > mask[i]) mask[i] = MathF.Min(coverage, 1f);
            }
        }
    }

    private void RasterizePolygon(Box box, ReadOnlySpan<Vector2> points)
    {
        ClearMask(box);
        AddEdges(points);
        RasterizeEdges(box);
    }

    private void AddEdges(ReadOnlySpan<Vector2> points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            if (a.Y != b.Y) edges.Add((a, b));
        }
    }

    // Scanline fill, even-odd: each sub-row's spans add their exact horizontal coverage to the mask.
    private void RasterizeEdges(Box box)
    {
        const float share = 1f / PolygonSubRows;
        for (int y = box.Y0; y < box.Y1; y++)
        for (int sub = 0; sub < PolygonSubRows; sub++)
        {
            float sy = y + (sub + 0.5f) * share;
            crossings.Clear();
            foreach (var (a, b) in edges)
            {
                if (sy < MathF.Min(a.Y, b.Y) || sy >= MathF.Max(a.Y, b.Y)) continue;
                crossings.Add(a.X + (sy - a.Y) * (b.X - a.X) / (b.Y - a.Y));
            }
            crossings.Sort();
            for (int c = 0; c + 1 < crossings.Count; c += 2)
                AddSpan(y, Math.Clamp(crossings[c], box.X0, box.X1), Math.Clamp(crossings[c + 1], box.X0, box.X1), share);
        }
        edges.Clear();
    }

    private void AddSpan(int y, float from, float to, float share)
    {
        if (to <= from) return;
        int row = y * Width;
        int first = (int)from, last = Math.Min((int)to, Width - 1);
        if (first == last) { mask[row + first] += (to - from) * share; return; }
        mask[row + first] += (first + 1 - from) * share;
        for (int x = first + 1; x < last; x++) mask[row + x] += share;
        mask[row + last] += (to - last) * share;
    }

    private void ClearMask(Box box)
    {
        for (int y = box.Y0; y < box.Y1; y++) Array.Clear(mask, y * Width + box.X0, box.X1 - box.X0);
    }

    private void Composite(Box box, Paint paint)
    {
        var dst = Target.Pixels;
        for (int y = box.Y0; y < box.Y1; y++)
        for (int x = box.X0; x < box.X1; x++)
        {
            int m = y * Width + x;
            float coverage = MathF.Min(mask[m], 1f);
            mask[m] = 0f;
            if (coverage <= 0f) continue;
            if (paint.IsErase)
            {
                int a = m * 4 + 3;
                dst[a] = (byte)MathF.Round(dst[a] * (1f - coverage));
            }
            else BlendInto(dst, m * 4, paint.At(x + 0.5f, y + 0.5f), coverage);
        }
        Target.Apply();
    }

    private static void BlendInto(byte[] dst, int i, Color c, float coverage)
    {
        float sa = Math.Clamp(c.A * coverage, 0f, 1f);
        if (sa <= 0f) return;
        float da = dst[i + 3] / 255f;
        float keep = da * (1f - sa);
        float outA = sa + keep;
        dst[i] = ToByte((c.R * sa + dst[i] / 255f * keep) / outA);
        dst[i + 1] = ToByte((c.G * sa + dst[i + 1] / 255f * keep) / outA);
        dst[i + 2] = ToByte((c.B * sa + dst[i + 2] / 255f * keep) / outA);
        dst[i + 3] = ToByte(outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void BoxBlur(float[] src, float[] dst, int width, int height, int radius, bool horizontal)
    {
        int lines = horizontal ? height : width, length = horizontal ? width : height;
        int stride = horizontal ? 1 : width, lineStep = horizontal ? width : 1;
        float scale = 1f / (2 * radius + 1);
        for (int line = 0; line < lines; line++)
        {
            int origin = line * lineStep;
            // Running sum over the window; outside the picture counts as transparent.
            float sum = 0f;
            for (int k = 0; k <= Math.Min(radius, length - 1); k++) sum += src[origin + k * stride];
            for (int k = 0; k < length; k++)
            {
                dst[origin + k * stride] = sum * scale;
                int enter = k + radius + 1, leave = k - radius;
                if (enter < length) sum += src[origin + enter * stride];
                if (leave >= 0) sum -= src[origin + leave * stride];
            }
        }
    }

    private Box Bounds(float x0, float y0, float x1, float y1) => new(
        Math.Clamp((int)MathF.Floor(x0) - 1, 0, Width), Math.Clamp((int)MathF.Floor(y0) - 1, 0, Height),
        Math.Clamp((int)MathF.Ceiling(x1) + 1, 0, Width), Math.Clamp((int)MathF.Ceiling(y1) + 1, 0, Height));

    private Box PointBounds(ReadOnlySpan<Vector2> points, float grow)
    {
        if (points.Length == 0) return Box.Empty;
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++) { min = Vector2.Min(min, points[i]); max = Vector2.Max(max, points[i]); }
        return Bounds(min.X - grow, min.Y - grow, max.X + grow, max.Y + grow);
    }

    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public static readonly Box Empty = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

        public Box Union(Box other) => new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }
}
