using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>World boxes of the figures as drawn: the union of their meshes' boxes.</summary>
internal static class FigureBounds
{
    public static Bounds Of(GameObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Bounds? all = null;
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { VertexCount: > 0 } mesh || !renderer.IsActiveAndEnabled) continue;
            var box = mesh.Bounds.Transform(renderer.Transform.LocalToWorld);
            all = all is { } a ? new Bounds(Vector3.Min(a.Min, box.Min), Vector3.Max(a.Max, box.Max)) : box;
        }
        return all ?? throw new InvalidOperationException(root.Name + " draws nothing");
    }

    public static Bounds Of(FigureAnimator[] side)
    {
        var all = Of(side[0].GameObject);
        for (int i = 1; i < side.Length; i++)
        {
            var box = Of(side[i].GameObject);
            all = new Bounds(Vector3.Min(all.Min, box.Min), Vector3.Max(all.Max, box.Max));
        }
        return all;
    }
}
