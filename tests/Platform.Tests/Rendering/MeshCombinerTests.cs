/*
 * Exercises MeshCombiner.Combine on plain lists of parts, MeshCombiner.MergeChildren on a tree of
 * live objects, and the index check, version and bounds of Mesh itself. The Combine and Mesh tests
 * run without an engine, while the MergeChildren test starts a HeadlessHost and creates a scene
 * before it makes any game object. Expected values come from the source meshes or from box
 * positions worked by hand, so they rely on parts being joined in list order.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public class MeshCombinerTests
{
    [Fact]
    public void Combine_keeps_every_vertex_and_places_and_tints_each_part()
    {
        var box = Primitives.Box(Vector3.One, new Color(1, 1, 1));
        var sphere = Primitives.Sphere(0.5f, new Color(0.5f, 0.5f, 0.5f));
        // Kept apart from the sphere's full transform so that the expected normal can be worked
        // out from the rotation alone.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (box, Matrix4x4.CreateTranslation(10, 0, 0), new Color(1, 0, 0)),
            (sphere, Matrix4x4.CreateScale(2) * turn * Matrix4x4.CreateTranslation(0, 5, 0), new Color(0, 1, 0)),
        };

        var merged = MeshCombiner.Combine(parts);

        Assert.Equal(box.VertexCount + sphere.VertexCount, merged.VertexCount);
        Assert.Equal(box.IndexCount + sphere.IndexCount, merged.IndexCount);
        Assert.Equal(box.Vertices[3] + new Vector3(10, 0, 0), merged.Vertices[3]);
        Assert.Equal(new Color(1, 0, 0), merged.Colors[0]);
        // The box comes first in the list, so the sphere's vertex 7 sits behind all of the box's
        // vertices.
        int s = box.VertexCount + 7;
        var expected = Vector3.Transform(sphere.Vertices[7], parts[1].Item2);
        Assert.True(Vector3.Distance(expected, merged.Vertices[s]) < 1e-4f);
        // Normals turn with the part but keep unit length despite the scale.
        var normal = Vector3.TransformNormal(sphere.Normals[7], turn);
        Assert.True(Vector3.Distance(normal, merged.Normals[s]) < 1e-4f);
        // The tint multiplies the part's own colour: grey 0.5 times green (0, 1, 0) gives (0, 0.5,
        // 0).
        Assert.Equal(new Color(0, 0.5f, 0), merged.Colors[s]);
        for (int k = 0; k < sphere.IndexCount; k++) Assert.Equal(sphere.Indices[k] + box.VertexCount, merged.Indices[box.IndexCount + k]);
        // The box reaches x = 10.5 and y = -0.5; the sphere, radius 0.5 scaled by 2 and centred at
        // y = 5, reaches -1 and 1 in x and z and 6 in y.
        Assert.True(Vector3.Distance(new Vector3(-1f, -0.5f, -1f), merged.Bounds.Min) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10.5f, 6f, 1f), merged.Bounds.Max) < 1e-4f);
    }

    [Fact]
    public void Mirrored_parts_stay_facing_outward()
    {
        // A scale of -1 on one axis reverses the winding, so the triangle order has to be turned
        // back or the cross product below would point inward.
        var merged = MeshCombiner.Combine([(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1), Color.White)]);
        var v = merged.Vertices;
        var ind = merged.Indices;
        for (int t = 0; t < ind.Length; t += 3)
        {
            var face = Vector3.Cross(v[ind[t + 1]] - v[ind[t]], v[ind[t + 2]] - v[ind[t]]);
            Assert.True(Vector3.Dot(face, merged.Normals[ind[t]]) > 0);
            // The box is centred on the origin, so a corner's position is itself an outward
            // direction.
            Assert.True(Vector3.Dot(merged.Normals[ind[t]], v[ind[t]]) > 0);
        }
    }

    [Fact]
    public void Merging_children_leaves_one_renderer_per_material()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.CreateScene("Test");
        var red = Material.Lit("Red", Color.Red);
        var root = new GameObject("Scenery");
        root.Transform.Position = new Vector3(0, 0, 5);
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++)
        {
            var piece = new GameObject("Piece" + i, root.Transform);
            piece.Transform.LocalPosition = new Vector3(i, 0, 0);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(Vector3.One);
            // Pieces 1 and 3 get no material and are expected to merge under Material.Default.
            r.Material = i % 2 == 0 ? red : null;
            pieces.Add(r);
        }

        var merged = MeshCombiner.MergeChildren(root.Transform);

        Assert.Equal(2, merged.Count);
        Assert.Same(red, merged[0].Material);
        Assert.Same(Material.Default, merged[1].Material);
        Assert.All(pieces, p => Assert.False(p.Enabled));
        Assert.Equal(2, SceneRenderer.For(host.Engine).MeshRenderers.Count);
        // Pieces 0 and 2 in root space: x from −0.5 to 2.5, in the world at z = 5 once placed under the root.
        Assert.Equal(new Bounds(new Vector3(-0.5f), new Vector3(2.5f, 0.5f, 0.5f)), merged[0].Mesh!.Bounds);
        // The merged object stands at the root, so the root's z = 5 must not be in the mesh's
        // vertices as well.
        Assert.Equal(new Vector3(0, 0, 5), merged[0].Transform.Position);
    }

    [Fact]
    public void Mesh_rejects_indices_past_its_vertices()
    {
        var mesh = new Mesh();
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<InvalidOperationException>(() => mesh.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [], [0, 1, 3]));
    }

    [Fact]
    public void Every_change_bumps_the_version_and_refreshes_bounds()
    {
        var mesh = Primitives.Box(Vector3.One);
        int before = mesh.Version;
        mesh.Vertices[0] = new Vector3(0, 9, 0);
        // Writing into the vertex array goes unnoticed by the mesh; this call raises the version
        // and moves the top of the bounds from 0.5 to 9.
        mesh.MarkChanged();
        Assert.True(mesh.Version > before);
        Assert.Equal(9, mesh.Bounds.Max.Y);
        int v = mesh.Version;
        mesh.SetColor(Color.Red);
        Assert.True(mesh.Version > v);
    }
}
