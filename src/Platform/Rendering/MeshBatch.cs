using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Draws the mesh renderers below its object as a single mesh: on every <see cref="RefreshIntervalFrames"/>-th frame
/// that is drawn it hides them and copies their meshes, placed as they are then, into one mesh of its own. For many
/// small moving things (a crowd) whose separate draws would cost far more than copying their vertices. Frames that are
/// not drawn (headless) copy nothing; reading <see cref="Mesh"/> or <see cref="SourceCount"/> catches up.
/// </summary>
/// <remarks>
/// Only renderers of active objects, enabled, with the same <see cref="Material"/> as the batch are taken. A renderer
/// stays hidden after it leaves the batch; show it again by hand if it is to be drawn alone. Vertices of the colour
/// <see cref="RecolorKey"/> take the colour of their group (the batch's child they sit under) from <see cref="GroupColors"/>,
/// so copies of one template can look different.
/// </remarks>
public sealed class MeshBatch : Component, IDrawPreparer
{
    private readonly List<MeshRenderer> sources = new();
    private readonly List<int> sourceGroups = new();
    private MeshRenderer output = null!;
    private Mesh mesh = null!;
    private int framesToRefresh;
    private bool stale = true;

    /// <summary>1 rebuilds every frame; higher values trade smooth motion for less copying.</summary>
    public int RefreshIntervalFrames { get; set; } = 1;

    /// <summary>Null uses <see cref="Rendering.Material.Default"/>; sources must use the same one.</summary>
    public Material? Material { get; set; }

    public Color RecolorKey { get; set; }

    /// <summary>Group i uses entry i modulo the length; empty keeps every colour.</summary>
    public Color[] GroupColors { get; set; } = [];

    /// <summary>Renderers merged by the last rebuild.</summary>
    public int SourceCount
    {
        get
        {
            PrepareDraw();
            return sources.Count;
        }
    }

    public Mesh Mesh
    {
        get
        {
            PrepareDraw();
            return mesh;
        }
    }

    protected override void Awake()
    {
        mesh = new Mesh(GameObject.Name + " Batch");
        output = GameObject.AddComponent<MeshRenderer>();
        output.Mesh = mesh;
        output.Material = Material;
    }

    protected override void OnEnable() => SceneRenderer.Of(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.Of(Engine).Remove(this);

    protected override void LateUpdate()
    {
        if (--framesToRefresh > 0) return;
        framesToRefresh = Math.Max(1, RefreshIntervalFrames);
        stale = true;
    }

    void IDrawPreparer.PrepareDraw() => PrepareDraw();

    private void PrepareDraw()
    {
        if (stale && mesh is not null) Rebuild();
    }

    /// <summary>Gathers the renderers and rebuilds the mesh now.</summary>
    public void Rebuild()
    {
        stale = false;
        output.Material = Material;
        sources.Clear();
        sourceGroups.Clear();
        Gather(Transform, -1);
        int vertexCount = 0, indexCount = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            vertexCount += sources[i].Mesh!.VertexCount;
            indexCount += sources[i].Mesh!.IndexCount;
        }
        mesh.Resize(vertexCount, indexCount);
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        int v = 0, k = 0;
        for (int s = 0; s < sources.Count; s++)
        {
            var source = sources[s].Mesh!;
            var matrix = sources[s].Transform.LocalToWorld * toLocal;
            var sv = source.Vertices;
            var sn = source.Normals;
            source.Colors.CopyTo(colors[v..]);
            if (GroupColors.Length > 0 && sourceGroups[s] >= 0) Recolor(colors.Slice(v, sv.Length), GroupColors[sourceGroups[s] % GroupColors.Length]);
            for (int i = 0; i < sv.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(sv[i], matrix);
                var n = Vector3.TransformNormal(sn[i], matrix);
                float length = n.Length();
                normals[v + i] = length > 1e-12f ? n / length : n;
            }
            var si = source.Indices;
            for (int i = 0; i < si.Length; i++) indices[k + i] = si[i] + v;
            v += sv.Length;
            k += si.Length;
        }
        mesh.MarkChanged();
    }

    private void Recolor(Span<Color> colors, Color color)
    {
        for (int i = 0; i < colors.Length; i++)
            if (colors[i] == RecolorKey) colors[i] = color;
    }

    private void Gather(Transform node, int group)
    {
        var components = node.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer r || r == output || !r.Enabled || r.Mesh is null || r.Material != Material) continue;
            r.Visible = false;
            sources.Add(r);
            sourceGroups.Add(group);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf) Gather(child, group < 0 ? i : group);
        }
    }
}
