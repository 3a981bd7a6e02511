using System.Numerics;

namespace Corvane.Platform.Physics;

/// <summary>Overlap and ray tests between world shapes. Touching counts as overlapping.</summary>
internal static class Intersections
{
    // Keeps the cross-product axes of near-parallel edges from reporting a false separation.
    private const float ParallelSlack = 1e-6f;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        if (a.Kind > b.Kind) return Overlap(b, a);
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Box, ShapeKind.Box) => BoxBox(a, b),
            (ShapeKind.Box, ShapeKind.Sphere) => SphereBox(b, a),
            (ShapeKind.Box, _) => CapsuleBox(b, a),
            (ShapeKind.Sphere, ShapeKind.Sphere) => SphereSphere(a, b),
            (ShapeKind.Sphere, _) => CapsuleSphere(b, a),
            _ => CapsuleCapsule(a, b),
        };
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b)
    {
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        var closest = ClosestPointOnBox(box, sphere.Center);
        return Vector3.DistanceSquared(closest, sphere.Center) <= sphere.Radius * sphere.Radius;
    }

    private static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 point)
    {
        var d = point - box.Center;
        var e = box.HalfExtents;
        return box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -e.X, e.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -e.Y, e.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -e.Z, e.Z);
    }

    private static bool CapsuleSphere(in WorldShape capsule, in WorldShape sphere)
    {
        float r = capsule.Radius + sphere.Radius;
        return Vector3.DistanceSquared(ClosestPointOnSegment(capsule.SegmentA, capsule.SegmentB, sphere.Center), sphere.Center) <= r * r;
    }

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        float r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= r * r;
    }

    /// <summary>
    /// The distance from a point running along the segment to the box is convex in the running parameter, so a
    /// ternary search finds its least value.
    /// </summary>
    private static bool CapsuleBox(in WorldShape capsule, in WorldShape box)
    {
        float r2 = capsule.Radius * capsule.Radius;
        var a = capsule.SegmentA;
        var ab = capsule.SegmentB - capsule.SegmentA;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            float d1 = DistanceSquaredToBox(box, a + ab * m1), d2 = DistanceSquaredToBox(box, a + ab * m2);
            if (d1 <= r2 || d2 <= r2) return true;
            if (d1 <= d2) hi = m2; else lo = m1;
        }
        return DistanceSquaredToBox(box, a + ab * ((lo + hi) * 0.5f)) <= r2;
    }

    private static float DistanceSquaredToBox(in WorldShape box, Vector3 point) =>
        Vector3.DistanceSquared(ClosestPointOnBox(box, point), point);

    private static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
    }

    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float tiny = 1e-12f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= tiny && e <= tiny) return r.LengthSquared();
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // Parallel segments: any point of the first will do as a start.
                s = denominator > tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Separating axis test over the 3 + 3 face normals and the 9 edge cross products.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Rotation of b in a's frame, and the centre offset in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + ParallelSlack, q01 = MathF.Abs(r01) + ParallelSlack, q02 = MathF.Abs(r02) + ParallelSlack;
        float q10 = MathF.Abs(r10) + ParallelSlack, q11 = MathF.Abs(r11) + ParallelSlack, q12 = MathF.Abs(r12) + ParallelSlack;
        float q20 = MathF.Abs(r20) + ParallelSlack, q21 = MathF.Abs(r21) + ParallelSlack, q22 = MathF.Abs(r22) + ParallelSlack;

        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float a0 = a.HalfExtents.X, a1 = a.HalfExtents.Y, a2 = a.HalfExtents.Z;
        float b0 = b.HalfExtents.X, b1 = b.HalfExtents.Y, b2 = b.HalfExtents.Z;

        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;

        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;

        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;

        return true;
    }

    /// <summary>
    /// First hit of a ray (unit <paramref name="direction"/>) within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => shape.Kind switch
        {
            ShapeKind.Box => RayBox(shape, origin, direction, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(shape.Center, shape.Radius, origin, direction, maxDistance, out distance, out normal),
            _ => RayCapsule(shape, origin, direction, maxDistance, out distance, out normal),
        };

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0 || b > 0) return false; // inside, or outside and pointing away
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance) return false;
        normal = radius > 0 ? (m + direction * distance) / radius : -direction;
        return true;
    }

    /// <summary>The first of the hits on the two end spheres and on the side of the cylinder between them.</summary>
    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var a = capsule.SegmentA;
        float r = capsule.Radius;
        if (Vector3.DistanceSquared(ClosestPointOnSegment(a, capsule.SegmentB, origin), origin) <= r * r) return false;

        bool hit = false;
        float best = maxDistance;
        if (RaySphere(a, r, origin, direction, best, out float t, out var n)) { hit = true; best = t; normal = n; }
        if (RaySphere(capsule.SegmentB, r, origin, direction, best, out t, out n)) { hit = true; best = t; normal = n; }

        var axis = capsule.SegmentB - a;
        float length = axis.Length();
        if (length > 1e-6f)
        {
            axis /= length;
            var m = origin - a;
            float md = Vector3.Dot(m, axis), nd = Vector3.Dot(direction, axis);
            float qa = 1f - nd * nd, qb = Vector3.Dot(m, direction) - md * nd, qc = m.LengthSquared() - md * md - r * r;
            float disc = qb * qb - qa * qc;
            if (qa > 1e-9f && disc >= 0)
            {
                t = (-qb - MathF.Sqrt(disc)) / qa;
                float along = md + t * nd;
                if (t >= 0 && t <= best && along >= 0 && along <= length)
                {
                    hit = true;
                    best = t;
                    normal = (m + direction * t - axis * along) / r;
                }
            }
        }
        if (hit) distance = best;
        return hit;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - box.Center;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            var u = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
            float e = axis == 0 ? box.HalfExtents.X : axis == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            float o = Vector3.Dot(m, u), dir = Vector3.Dot(direction, u);
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (MathF.Abs(o) > e) return false;
                continue;
            }
            float near = (-e - o) / dir, far = (e - o) / dir;
            float sign = -1f;
            if (near > far) { (near, far) = (far, near); sign = 1f; }
            if (near > tEnter) { tEnter = near; enterNormal = u * sign; }
            if (far < tExit) tExit = far;
            if (tEnter > tExit) return false;
        }
        if (tEnter < 0 || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = enterNormal;
        return true;
    }
}
