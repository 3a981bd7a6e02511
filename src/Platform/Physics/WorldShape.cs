using System.Numerics;

namespace Corvane.Platform.Physics;

/// <summary>A collider's shape placed in world space: an oriented box, a sphere or a capsule, with its world bounds.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    // Box only: unit axes and the half size along each.
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;

    // Sphere and capsule.
    public float Radius;

    // Capsule only: the ends of its core segment.
    public Vector3 SegmentA, SegmentB;

    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        var e = shape.HalfExtents;
        var reach = Vector3.Abs(shape.AxisX) * e.X + Vector3.Abs(shape.AxisY) * e.Y + Vector3.Abs(shape.AxisZ) * e.Z;
        shape.Bounds = new Bounds(center - reach, center + reach);
        return shape;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Bounds = new Bounds(center - r, center + r) };
    }

    public static WorldShape Capsule(Vector3 segmentA, Vector3 segmentB, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (segmentA + segmentB) * 0.5f,
            SegmentA = segmentA,
            SegmentB = segmentB,
            Radius = radius,
            Bounds = new Bounds(Vector3.Min(segmentA, segmentB) - r, Vector3.Max(segmentA, segmentB) + r),
        };
    }
}
