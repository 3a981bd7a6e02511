using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;

namespace Corvane.Platform.Tests.Physics;

using Physics = Corvane.Platform.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsFixture f = new();
    private readonly SphereCollider sphere;
    private readonly BoxCollider longBox, tallBox;

    public QueryTests()
    {
        // Along +z: a sphere of radius 2 (0.5 × scale 4) at z = 6, a box of depth 4 at z = 10.
        sphere = f.Sphere("sphere", new Vector3(0, 0, 6), 0.5f, record: false);
        sphere.Transform.LocalScale = new Vector3(4, 1, 1);
        longBox = f.Box("long box", new Vector3(0, 0, 10), record: false);
        longBox.Transform.LocalScale = new Vector3(1, 1, 4);
        // Along +y: a box lying along x, turned upright by 90° about z, at y = 5 (edge 4 along y).
        tallBox = f.Box("tall box", new Vector3(0, 5, 0), record: false);
        tallBox.Transform.LocalScale = new Vector3(4, 1, 1);
        tallBox.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Along -z: a capsule of radius 0.5 whose core runs from z = -11.5 to -8.5.
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(0, 0, -10);
        capsule.Direction = CapsuleDirection.Z;
        capsule.Height = 4f;
    }

    public void Dispose() => f.Dispose();

    public static TheoryData<string, Vector3, Vector3, float, bool, string?, float, Vector3> Rays => new()
    {
        { "nearest of two in a row", Vector3.Zero, new Vector3(0, 0, 5), 100f, true, "sphere", 4f, -Vector3.UnitZ },
        { "out of reach", Vector3.Zero, Vector3.UnitZ, 3.9f, true, null, 0, Vector3.Zero },
        { "starting inside the sphere", new Vector3(0, 0, 6), Vector3.UnitZ, 100f, true, "long box", 2f, -Vector3.UnitZ },
        { "from behind, the far face", new Vector3(0, 0, 20), -Vector3.UnitZ, 100f, true, "long box", 8f, Vector3.UnitZ },
        { "a turned box", Vector3.Zero, Vector3.UnitY, 100f, true, "tall box", 3f, -Vector3.UnitY },
        { "through a trigger when triggers are left out", Vector3.Zero, Vector3.UnitZ, 100f, false, "long box", 8f, -Vector3.UnitZ },
        { "a capsule's end", Vector3.Zero, -Vector3.UnitZ, 100f, true, "capsule", 8f, Vector3.UnitZ },
        { "a capsule's side", new Vector3(5, 0, -10), -Vector3.UnitX, 100f, true, "capsule", 4.5f, Vector3.UnitX },
        { "past the capsule's end, across its line", new Vector3(5, 0, -13), -Vector3.UnitX, 100f, true, null, 0, Vector3.Zero },
        { "starting inside the capsule", new Vector3(0, 0, -10), Vector3.UnitZ, 100f, true, "sphere", 14f, -Vector3.UnitZ },
        { "past everything", new Vector3(5, 0, 0), Vector3.UnitZ, 100f, true, null, 0, Vector3.Zero },
        { "no direction", Vector3.Zero, Vector3.Zero, 100f, true, null, 0, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_reports_the_nearest_collider_it_enters(string ray, Vector3 origin, Vector3 direction, float maxDistance,
        bool includeTriggers, string? expected, float distance, Vector3 normal)
    {
        sphere.IsTrigger = ray.Contains("trigger");

        bool hit = Physics.Raycast(origin, direction, maxDistance, out var h, includeTriggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 4);
        var point = origin + Vector3.Normalize(direction) * distance;
        Assert.True(Vector3.Distance(point, h.Point) < 1e-4f, $"point {h.Point}, expected {point}");
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-4f, $"normal {h.Normal}, expected {normal}");
    }

    [Fact]
    public void Overlap_queries_fill_the_callers_list_in_enabling_order_and_see_only_enabled_colliders()
    {
        var results = new List<Collider> { longBox };

        Assert.Equal(2, Physics.OverlapBox(new Vector3(0, 0, 8), new Vector3(0.1f, 0.1f, 1.9f), Quaternion.Identity, results));
        Assert.Equal(new Collider[] { sphere, longBox }, results);

        // A thin query reaching back along z to the tall box; turned 90° about x it reaches along y instead.
        Assert.Equal(1, Physics.OverlapBox(new Vector3(0, 5, 1.5f), new Vector3(0.1f, 0.1f, 1.9f), Quaternion.Identity, results));
        Assert.Equal(0, Physics.OverlapBox(new Vector3(0, 5, 1.5f), new Vector3(0.1f, 0.1f, 1.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), results));

        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 1.5f, 4), 2f, results));
        Assert.Equal(new Collider[] { sphere }, results);
        sphere.GameObject.SetActive(false);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 1.5f, 4), 2f, results));

        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 4, 0), 0.2f, results));
        tallBox.IsTrigger = true;
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 4, 0), 0.2f, results, includeTriggers: false));
    }
}
