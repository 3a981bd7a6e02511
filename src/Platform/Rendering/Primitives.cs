using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>Low-poly shapes with normals, centred on the origin, y up, in one colour (white unless given).</summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, Color? color = null) => Build(color).AddBox(size).ToMesh("Box");

    public static Mesh RoundedBox(Vector3 size, float radius, Color? color = null, int segments = 2) =>
        Build(color).AddRoundedBox(size, radius, segments).ToMesh("RoundedBox");

    public static Mesh Sphere(float radius, Color? color = null, int segments = 12, int rings = 8) =>
        Build(color).AddSphere(radius, segments, rings).ToMesh("Sphere");

    /// <summary>A capsule along y; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius, float height, Color? color = null, int segments = 12, int capRings = 4) =>
        Build(color).AddCapsule(radius, height, segments, capRings).ToMesh("Capsule");

    public static Mesh Cylinder(float radius, float height, Color? color = null, int segments = 12) =>
        Build(color).AddCylinder(radius, height, segments).ToMesh("Cylinder");

    public static Mesh Cone(float radius, float height, Color? color = null, int segments = 12) =>
        Build(color).AddCone(radius, height, segments).ToMesh("Cone");

    /// <summary>A ground rectangle in the xz plane facing +y.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null, int subdivisions = 1) =>
        Build(color).AddPlane(width, depth, subdivisions).ToMesh("Plane");

    /// <summary>A rectangle in the xy plane facing −z.</summary>
    public static Mesh Quad(float width, float height, Color? color = null) => Build(color).AddQuad(width, height).ToMesh("Quad");

    public static Mesh Disc(float radius, Color? color = null, int segments = 16) => Build(color).AddDisc(radius, segments).ToMesh("Disc");

    public static Mesh Torus(float radius, float tubeRadius, Color? color = null, int segments = 16, int sides = 8) =>
        Build(color).AddTorus(radius, tubeRadius, segments, sides).ToMesh("Torus");

    private static MeshBuilder Build(Color? color) => new() { Color = color ?? Color.White };
}
