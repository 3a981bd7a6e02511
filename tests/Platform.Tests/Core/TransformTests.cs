using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // +90° about y turns local +x into world -z.
        Near(new Vector3(10, 0, -2), child.Transform.Position);

        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void World_rotation_of_a_child_turns_by_its_own_rotation_first_then_its_parents()
    {
        // A pitch under a half turn: the two do not commute, so the order shows.
        var parent = new GameObject("parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(30, 0, 0);

        var byMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld));
        Near(byMatrix, child.Transform.Forward);
        Assert.True(child.Transform.Forward.Z < 0 && child.Transform.Forward.Y < 0, $"looks back and down, got {child.Transform.Forward}");

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        child.Transform.Rotation = wanted;
        Near(Vector3.Transform(Vector3.UnitZ, wanted), child.Transform.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_only_when_asked(bool worldPositionStays)
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);

        b.Transform.SetParent(a.Transform, worldPositionStays);

        Near(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(6, 1, 1), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        var root = new GameObject("root");
        var first = new GameObject("first", root.Transform);
        var second = new GameObject("second", root.Transform);
        _ = new GameObject("leaf", second.Transform);

        second.Transform.SetAsFirstSibling();
        Assert.Equal(0, second.Transform.GetSiblingIndex());
        Assert.Equal(1, first.Transform.GetSiblingIndex());
        Assert.Same(second.Transform, root.Transform.GetChild(0));

        Assert.Equal("leaf", root.Transform.Find("second/leaf")!.GameObject.Name);
        Assert.Null(root.Transform.Find("first/leaf"));
        Assert.Equal("leaf", root.Transform.FindDeep("leaf")!.GameObject.Name);
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Setting_a_local_pose_moves_the_subtree_only_when_it_changes(bool turn, bool move, bool changes)
    {
        var bone = new GameObject("bone");
        bone.Transform.SetLocalPose(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), new Vector3(1, 2, 3));
        var hat = new GameObject("hat", bone.Transform);
        hat.Transform.LocalPosition = Vector3.UnitY;
        var before = hat.Transform.Position;
        int version = hat.Transform.Version;

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn ? 1.5f : 0.5f);
        var position = move ? new Vector3(4, 2, 3) : new Vector3(1, 2, 3);
        bone.Transform.SetLocalPose(rotation, position);

        Assert.Equal(changes, hat.Transform.Version != version);
        var expected = Vector3.Transform(Vector3.UnitY, rotation) + position;
        Near(expected, hat.Transform.Position);
        Assert.Equal(changes, Vector3.Distance(before, hat.Transform.Position) > 1e-4f);
    }

    [Theory]
    [InlineData("grandparent")]
    [InlineData("parent")]
    [InlineData("reparent")]
    [InlineData("own")]
    public void World_rotation_read_once_follows_a_later_turn_anywhere_above(string change)
    {
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent", grandparent.Transform);
        var other = new GameObject("other");
        other.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        var leaf = new GameObject("leaf", parent.Transform);
        leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        _ = leaf.Transform.Rotation;

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        switch (change)
        {
            case "grandparent": grandparent.Transform.LocalRotation = turn; break;
            case "parent": parent.Transform.LocalRotation = turn; break;
            case "reparent": leaf.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            default: leaf.Transform.SetLocalPose(turn, Vector3.Zero); break;
        }

        var expected = Quaternion.Identity;
        for (var t = leaf.Transform; t is not null; t = t.Parent) expected = t.LocalRotation * expected;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, leaf.Transform.Rotation)) > 0.99999f, $"expected {expected}, got {leaf.Transform.Rotation}");
    }

    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Button Play", "Button Play")]
    [InlineData("Panel/Button Play/Caption", "Caption")]
    [InlineData("Caption", null)] // a grandchild is not a child
    [InlineData("Panel/Missing", null)]
    [InlineData("Panel/", null)]
    [InlineData("", null)]
    public void Find_walks_a_path_one_name_per_level_and_allocates_nothing(string path, string? found)
    {
        var root = new GameObject("Canvas").Transform;
        var panel = new GameObject("Panel", root).Transform;
        _ = new GameObject("Button Playground", panel); // a longer name with the same start is another name
        _ = new GameObject("Caption", new GameObject("Button Play", panel).Transform);

        Assert.Equal(found, root.Find(path)?.GameObject.Name);
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
