using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>Draws a mesh at its object's placement while the object is active and the component enabled.</summary>
public sealed class MeshRenderer : Component
{
    internal int RegistrySlot = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Drawn in place of <see cref="Mesh"/> for the material's outline: a coarse hull of the same shape costs far fewer
    /// triangles than the detailed mesh. Null outlines <see cref="Mesh"/> itself.
    /// </summary>
    public Mesh? OutlineMesh { get; set; }

    /// <summary>Null uses <see cref="Rendering.Material.Default"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>Hides the mesh without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);
}
