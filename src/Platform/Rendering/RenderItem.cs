using System.Numerics;

namespace Corvane.Platform.Rendering;

/// <summary>
/// One mesh to draw this frame: what, how and where, with the distance of its centre along the camera's view and the
/// radius of the sphere around its bounds (both for sorting), and the hull its outline is drawn from (null: the mesh itself).
/// </summary>
public readonly record struct RenderItem(Mesh Mesh, Material Material, Matrix4x4 World, float Distance, Mesh? OutlineMesh = null, float Radius = 0f);
