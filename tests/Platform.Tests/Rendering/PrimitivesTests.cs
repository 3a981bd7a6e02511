/*
 * Checks the built-in shapes for sound geometry: unit normals that point out, triangles wound to
 * match them, correct sizes, and the special surfaces of rounded boxes and frustums. Shapes pairs
 * a name with the kind of surface to expect, and Make turns that name into a mesh, so the two have
 * to be kept in step. The size test also goes through Make, while the last two tests build their
 * own meshes because they need exact radii.
 */
using System.Numerics;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Selects the outward direction that a vertex normal is compared with.
    /// </summary>
    public enum Surface { Convex, Torus, FacingUp, FacingBack }

    public static TheoryData<string, Surface> Shapes => new()
    {
        { "box", Surface.Convex }, { "rounded box", Surface.Convex }, { "sphere", Surface.Convex }, { "capsule", Surface.Convex },
        { "cylinder", Surface.Convex }, { "cone", Surface.Convex }, { "frustum", Surface.Convex }, { "narrowing frustum", Surface.Convex },
        { "torus", Surface.Torus }, { "plane", Surface.FacingUp },
        { "disc", Surface.FacingUp }, { "ring", Surface.FacingUp }, { "quad", Surface.FacingBack },
    };

    /// <summary>
    /// A name without an arm of its own yields the quad, so a new entry in Shapes needs one here
    /// too.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "rounded box" => Primitives.RoundedBox(new Vector3(1, 2, 3), 0.3f),
        "sphere" => Primitives.Sphere(0.7f),
        "capsule" => Primitives.Capsule(0.4f, 1.8f),
        "cylinder" => Primitives.Cylinder(0.5f, 1.2f),
        "cone" => Primitives.Cone(0.5f, 1.5f),
        "frustum" => new MeshBuilder().AddFrustum(0.3f, 0.8f, 1f).ToMesh(),
        "narrowing frustum" => new MeshBuilder().AddFrustum(0.9f, 0.6f, 0.5f).ToMesh(),
        "torus" => Primitives.Torus(1f, 0.25f),
        "plane" => Primitives.Plane(4, 2, null, 3),
        "disc" => Primitives.Disc(0.8f),
        "ring" => new MeshBuilder().AddRing(0.4f, 1f, 12).ToMesh(),
        _ => Primitives.Quad(2, 1),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_the_way_their_normals_point_and_normals_point_out(string name, Surface surface)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var ind = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.IndexCount % 3);
        foreach (int i in ind) Assert.InRange(i, 0, mesh.VertexCount - 1);

        for (int i = 0; i < n.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 3);
            // A convex shape around the origin has its own vertex position as outward direction.
            // For the torus, the nearest point on the ring of radius 1 is taken off first: (1.25,
            // 0, 0) becomes (0.25, 0, 0), pointing out of the tube. That radius must match the one
            // in Make.
            var expected = surface switch
            {
                Surface.Convex => v[i],
                Surface.Torus => v[i] - Vector3.Normalize(new Vector3(v[i].X, 0, v[i].Z)),
                Surface.FacingUp => Vector3.UnitY,
                _ => -Vector3.UnitZ,
            };
            Assert.True(Vector3.Dot(n[i], expected) > 0, $"{name}: normal {n[i]} at {v[i]} points inward");
        }

        for (int t = 0; t < ind.Length; t += 3)
        {
            var face = Vector3.Cross(v[ind[t + 1]] - v[ind[t]], v[ind[t + 2]] - v[ind[t]]);
            // The cross product's length is twice the triangle's area, so a value near zero means
            // that corners coincide or lie on a line.
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t / 3} is degenerate");
            var average = n[ind[t]] + n[ind[t + 1]] + n[ind[t + 2]];
            // The three normals are summed because on curved shapes they differ from corner to
            // corner.
            Assert.True(Vector3.Dot(face, average) > 0, $"{name}: triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("rounded box", 1f, 2f, 3f)]
    [InlineData("sphere", 1.4f, 1.4f, 1.4f)]
    [InlineData("capsule", 0.8f, 1.8f, 0.8f)]
    [InlineData("cylinder", 1f, 1.2f, 1f)]
    [InlineData("cone", 1f, 1.5f, 1f)]
    [InlineData("frustum", 1.6f, 1f, 1.6f)]
    [InlineData("ring", 2f, 0f, 2f)]
    public void Shapes_are_centred_and_of_the_asked_size(string name, float x, float y, float z)
    {
        // Sizes are full extents: a sphere of radius 0.7 measures 1.4, the capsule's 1.8 includes
        // its caps, and the frustum is as wide as its larger radius, 2 × 0.8.
        var b = Make(name).Bounds;
        Assert.Equal(0f, b.Center.Length(), 3);
        Assert.Equal(x, b.Size.X, 3);
        Assert.Equal(y, b.Size.Y, 3);
        Assert.Equal(z, b.Size.Z, 3);
    }

    [Fact]
    public void Rounded_box_keeps_flat_faces_and_curved_edges()
    {
        var mesh = Primitives.RoundedBox(new Vector3(2, 2, 2), 0.5f, null, 3);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            // Everything lies within the rounding radius of the inner box, exactly on its surface.
            var core = Vector3.Clamp(v[i], new Vector3(-0.5f), new Vector3(0.5f));
            // Half the side, 1, less the radius of 0.5 leaves an inner box of ±0.5. A vertex at
            // (1, 0.2, 0) clamps to (0.5, 0.2, 0), which is 0.5 away.
            Assert.Equal(0.5f, (v[i] - core).Length(), 3);
            // The strict comparison leaves out vertices on the border, where the flat top meets
            // the curve.
            if (MathF.Abs(v[i].X) < 0.5f && MathF.Abs(v[i].Z) < 0.5f && v[i].Y > 0) Assert.Equal(Vector3.UnitY, n[i]);
        }
    }

    [Theory]
    [InlineData(0.3f, 0.8f, 1f)]
    [InlineData(0.9f, 0.6f, 0.5f)]
    public void A_frustum_side_is_lit_square_to_its_slant(float top, float bottom, float height)
    {
        var mesh = new MeshBuilder().AddFrustum(top, bottom, height, 8).ToMesh();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            var radial = Vector3.Normalize(new Vector3(v[i].X, 0, v[i].Z));
            // Runs down the side from top rim to bottom rim. For radii 0.3 and 0.8 and height 1 it
            // goes 0.5 out and 1 down, so the normal has to tilt upward to be square to it.
            var slant = radial * (bottom - top) - Vector3.UnitY * height;
            Assert.Equal(0f, Vector3.Dot(n[i], slant), 4);
            // The frustum is centred on the origin, so the sign of Y tells the top rim from the
            // bottom one.
            float radius = v[i].Y > 0 ? top : bottom;
            Assert.Equal(radius, new Vector2(v[i].X, v[i].Z).Length(), 4);
        }
    }
}
