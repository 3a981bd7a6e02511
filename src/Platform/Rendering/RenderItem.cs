using System.Numerics;

namespace Corvane.Platform.Rendering;

/// <summary>
/// One mesh to draw this frame: what, how and where, with its distance from the camera for sorting, and the hull its
/// outline is drawn from (null: the mesh itself).
/// </summary>
public readonly record struct RenderItem(Mesh Mesh, Material Material, Matrix4x4 World, float Distance, Mesh? OutlineMesh = null);
