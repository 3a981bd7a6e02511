using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Merges static meshes into one, so that scenery costs one draw per material instead of one per piece. Vertex colours
/// carry each piece's tint, so differently coloured pieces can share a material.
/// </summary>
public static class MeshCombiner
{
    /// <summary>One mesh of all parts, each placed by its matrix (row-vector convention) and tinted by its colour.</summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts, string name = "Combined")
    {
        var builder = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++)
        {
            var (mesh, matrix, tint) = parts[i];
            builder.Transform = matrix;
            builder.Color = tint;
            builder.AddMesh(mesh);
        }
        return builder.ToMesh(name);
    }

    /// <summary>
    /// Replaces the visible mesh renderers under <paramref name="root"/> by one merged renderer per material, made as
    /// children of <paramref name="root"/>; the originals are disabled. Call it once the scenery stops moving.
    /// </summary>
    /// <returns>The merged renderers, one per material.</returns>
    public static List<MeshRenderer> MergeChildren(Transform root)
    {
        var renderers = root.GameObject.GetComponentsInChildren<MeshRenderer>();
        Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
        var groups = new Dictionary<Material, List<(Mesh, Matrix4x4, Color)>>();
        var order = new List<Material>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || !r.Visible || r.Mesh is null) continue;
            var material = r.Material ?? Material.Default;
            if (!groups.TryGetValue(material, out var list))
            {
                groups[material] = list = new List<(Mesh, Matrix4x4, Color)>();
                order.Add(material);
            }
            list.Add((r.Mesh, r.Transform.LocalToWorld * toRoot, Color.White));
            r.Enabled = false;
        }
        var merged = new List<MeshRenderer>(order.Count);
        foreach (var material in order)
        {
            var obj = new GameObject("Merged " + material.Name, root);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = Combine(groups[material], "Merged " + material.Name);
            renderer.Material = material;
            merged.Add(renderer);
        }
        return merged;
    }
}
