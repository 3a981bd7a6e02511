using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;

namespace Corvane.Platform.Tests.Physics;

public sealed class ShapeOverlapTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    private Collider Place(string kind, float x, float y, float z, Vector3 euler, Vector3 scale)
    {
        Collider c = kind switch
        {
            "box" => f.Box("b", new Vector3(x, y, z), record: false),
            "sphere" => f.Sphere("s", new Vector3(x, y, z), 0.5f, record: false),
            _ => Capsule(new Vector3(x, y, z), CapsuleDirection.Y, 2f),
        };
        c.Transform.LocalEulerAngles = euler;
        c.Transform.LocalScale = scale;
        return c;
    }

    private CapsuleCollider Capsule(Vector3 position, CapsuleDirection direction, float height)
    {
        var capsule = new GameObject("c").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = position;
        capsule.Direction = direction;
        capsule.Height = height;
        return capsule;
    }

    // Against a box of edge 2 at the origin; before scaling, boxes have edge 1, spheres radius 0.5, and capsules
    // radius 0.5 and height 2 along y.
    public static TheoryData<string, float, float, float, Vector3, Vector3, bool> Cases => new()
    {
        { "box", 1.4f, 0, 0, Vector3.Zero, Vector3.One, true },
        { "box", 1.6f, 0, 0, Vector3.Zero, Vector3.One, false },
        // Turned 45° about z near the corner: the world boxes overlap, the boxes do not...
        { "box", 1.6f, 1.6f, 0, new Vector3(0, 0, 45), Vector3.One, false },
        // ...until the box is stretched along the diagonal, but not across it.
        { "box", 1.6f, 1.6f, 0, new Vector3(0, 0, 45), new Vector3(3, 1, 1), true },
        { "box", 1.6f, 1.6f, 0, new Vector3(0, 0, 45), new Vector3(1, 3, 1), false },
        // The same about x, in the y-z plane.
        { "box", 0, 1.6f, 1.6f, new Vector3(45, 0, 0), Vector3.One, false },
        { "box", 0, 1.6f, 1.6f, new Vector3(45, 0, 0), new Vector3(1, 1, 3), false },
        { "box", 0, 1.6f, 1.6f, new Vector3(45, 0, 0), new Vector3(1, 3, 1), true },
        // A negative scale mirrors; the box is as large.
        { "box", 2.9f, 0, 0, Vector3.Zero, new Vector3(-4, 1, 1), true },
        // Sphere near the corner: inside the world box, outside the rounded reach of the corner.
        { "sphere", 1.3f, 1.3f, 0, Vector3.Zero, Vector3.One, true },
        { "sphere", 1.4f, 1.4f, 0, Vector3.Zero, Vector3.One, false },
        // Radius 0.5 × the largest scale factor.
        { "sphere", 2.4f, 0, 0, Vector3.Zero, new Vector3(1, 3, 1), true },
        { "sphere", 2.6f, 0, 0, Vector3.Zero, new Vector3(1, 3, 1), false },
        { "capsule", 1.4f, 0, 0, Vector3.Zero, Vector3.One, true },
        { "capsule", 1.6f, 0, 0, Vector3.Zero, Vector3.One, false },
        // Its lower end over the box's edge: near enough, then just too far, though the world boxes overlap.
        { "capsule", 1.3f, 1.85f, 0, Vector3.Zero, Vector3.One, true },
        { "capsule", 1.35f, 1.9f, 0, Vector3.Zero, Vector3.One, false },
        // Laid along x by the turn; the y scale stretches its length, the x scale its radius.
        { "capsule", 2.3f, 0, 0, new Vector3(0, 0, 90), Vector3.One, false },
        { "capsule", 2.3f, 0, 0, new Vector3(0, 0, 90), new Vector3(1, 3, 1), true },
        { "capsule", 2.4f, 0, 0, Vector3.Zero, new Vector3(3, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_by_their_turned_and_scaled_outlines_not_their_world_boxes(
        string kind, float x, float y, float z, Vector3 euler, Vector3 scale, bool expected)
    {
        var a = f.Box("a", Vector3.Zero, size: new Vector3(2, 2, 2), record: false);
        var b = Place(kind, x, y, z, euler, scale);

        Assert.Equal(expected, Intersections.Overlap(a.WorldShape, b.WorldShape));
        Assert.Equal(expected, Intersections.Overlap(b.WorldShape, a.WorldShape));
    }

    [Theory]
    [InlineData("sphere", 2.4f, 0, true)]
    [InlineData("sphere", 2.6f, 0, false)]
    [InlineData("sphere", 2.1f, 0.6f, true)]
    [InlineData("sphere", 2.3f, 0.7f, false)]
    [InlineData("capsule Y", 0, 1.4f, true)]
    [InlineData("capsule Y", 0, 1.6f, false)]
    [InlineData("capsule Z", 0.7f, 0.9f, true)]
    [InlineData("capsule Z", 0.7f, 1.1f, false)]
    [InlineData("capsule X", 2.7f, 0.5f, true)]
    [InlineData("capsule X", 3.0f, 0.5f, false)]
    public void Capsules_meet_spheres_and_capsules_by_their_core_segments(string kind, float x, float y, bool expected)
    {
        // Radius 0.5 around a core from x = -1.5 to 1.5; the others have radius 0.5 and a core of length 1.
        var a = Capsule(Vector3.Zero, CapsuleDirection.X, 4f);
        Collider b = kind == "sphere"
            ? f.Sphere("s", new Vector3(x, y, 0), 0.5f, record: false)
            : Capsule(new Vector3(x, y, 0), kind[^1] == 'X' ? CapsuleDirection.X : kind[^1] == 'Y' ? CapsuleDirection.Y : CapsuleDirection.Z, 2f);

        Assert.Equal(expected, Intersections.Overlap(a.WorldShape, b.WorldShape));
        Assert.Equal(expected, Intersections.Overlap(b.WorldShape, a.WorldShape));
    }

    [Theory]
    [InlineData(1.4f, 0, true)]
    [InlineData(1.6f, 0, false)]
    [InlineData(1.6f, 45, true)]
    [InlineData(2.0f, 45, false)]
    public void A_child_box_takes_its_parents_scale_and_turn(float sphereX, float parentTurn, bool expected)
    {
        // Edge 1 × scale 2: reaches x = 1, or x = √2 with its corner turned toward the sphere of radius 0.5.
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, parentTurn);
        var box = new GameObject("b", parent.Transform).AddComponent<BoxCollider>();
        var sphere = f.Sphere("s", new Vector3(sphereX, 0, 0), 0.5f, record: false);

        Assert.Equal(expected, Intersections.Overlap(sphere.WorldShape, box.WorldShape));
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.2f, false)]
    public void Boxes_separated_only_across_an_edge_pair_do_not_overlap(float distance, bool expected)
    {
        // An edge of the cube (along x, at y = z = 1) crossed at right angles by an edge of a turned cube of edge 1:
        // the only separating direction is the cross product of the two edges, the diagonal n.
        var n = Vector3.Normalize(new Vector3(0, 1, 1));
        var u = Vector3.Normalize(new Vector3(0, 1, -1));
        var v = Vector3.Normalize(Vector3.UnitX + n);
        var w = Vector3.Cross(u, v);
        var turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(u.X, u.Y, u.Z, 0, v.X, v.Y, v.Z, 0, w.X, w.Y, w.Z, 0, 0, 0, 0, 1));
        var a = f.Box("a", Vector3.Zero, size: new Vector3(2, 2, 2), record: false);
        var b = f.Box("b", n * distance, record: false);
        b.Transform.Rotation = turn;

        Assert.True(a.Bounds.Intersects(b.Bounds));
        Assert.Equal(expected, Intersections.Overlap(a.WorldShape, b.WorldShape));
    }

    [Fact]
    public void World_bounds_follow_the_turn_scale_and_centre_offset()
    {
        var box = f.Box("b", new Vector3(10, 0, 0), record: false);
        box.Center = new Vector3(1, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var b = box.Bounds;
        // The centre offset turns with the box: local +x becomes world +y, doubled by the scale.
        Assert.Equal(10f, b.Center.X, 4);
        Assert.Equal(2f, b.Center.Y, 4);
        Assert.Equal(2f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Y, 4);

        box.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        Assert.Equal(2f * MathF.Sqrt(2), box.Bounds.Size.X, 4);

        // The shape's own settings count at once too.
        box.Size = new Vector3(2, 2, 2);
        box.Center = Vector3.Zero;
        Assert.Equal(4f * MathF.Sqrt(2), box.Bounds.Size.X, 4);
        Assert.Equal(0f, box.Bounds.Center.Y, 4);
        var sphere = f.Sphere("s", Vector3.Zero, 0.5f, record: false);
        Assert.Equal(1f, sphere.Bounds.Size.X, 4);
        sphere.Radius = 2f;
        Assert.Equal(4f, sphere.Bounds.Size.X, 4);
    }
}
