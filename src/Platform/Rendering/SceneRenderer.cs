using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Keeps the enabled cameras, lights, mesh renderers, particle systems and blob shadows of an engine (components join
/// when enabled on an active object and leave when disabled), and sorts out what one camera sees: opaque meshes front to
/// back, then transparent ones back to front. The lists are reused, so collecting allocates nothing once warm.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<Camera> cameras = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<BlobShadow> shadows = new();
    private readonly List<IDrawPreparer> preparers = new();
    // Posed before the preparers: batches copy what the bones show.
    private readonly List<IDrawPreparer> posers = new();
    private readonly List<RenderItem> opaque = new();
    private readonly List<RenderItem> transparent = new();
    private readonly List<ParticleSystem> visibleParticles = new();
    private readonly List<BlobShadow> visibleShadows = new();
    // Cached: List.Sort with a comparer would make a delegate on every call.
    private static readonly Comparison<RenderItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly Vector4[] planes = new Vector4[6];

    public static SceneRenderer For(Engine engine) => engine.GetService(static _ => new SceneRenderer());

    /// <summary>Enabled cameras in drawing order: ascending depth, then the order they were enabled in.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            SortCameras();
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Tag == Camera.MainCameraTag) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The light the shader uses: the first enabled one; null lights with ambient only.</summary>
    public DirectionalLight? MainLight => lights.Count > 0 ? lights[0] : null;

    public IReadOnlyList<MeshRenderer> MeshRenderers => renderers;

    /// <summary>What <see cref="Collect"/> found, in drawing order.</summary>
    public IReadOnlyList<RenderItem> Opaque => opaque;
    public IReadOnlyList<RenderItem> Transparent => transparent;
    public IReadOnlyList<ParticleSystem> VisibleParticles => visibleParticles;
    public IReadOnlyList<BlobShadow> VisibleShadows => visibleShadows;

    /// <summary>
    /// Brings the meshes that are only needed for drawing (batches, rope tubes) up to date. <see cref="Collect"/> calls it,
    /// so a headless run, which draws nothing, never builds them.
    /// </summary>
    public void PrepareDraw()
    {
        PreparePoses();
        for (int i = 0; i < preparers.Count; i++) preparers[i].PrepareDraw();
    }

    /// <summary>Poses the figures that take their pose only when drawn.</summary>
    internal void PreparePoses()
    {
        for (int i = 0; i < posers.Count; i++) posers[i].PrepareDraw();
    }

    /// <summary>Fills the drawing lists with what <paramref name="camera"/> sees in a picture of <paramref name="pixelSize"/>.</summary>
    public void Collect(Camera camera, Vector2 pixelSize)
    {
        PrepareDraw();
        opaque.Clear();
        transparent.Clear();
        visibleParticles.Clear();
        visibleShadows.Clear();
        float aspect = pixelSize.Y > 0 ? pixelSize.X / pixelSize.Y : 1f;
        var view = camera.ViewMatrix;
        ExtractPlanes(view * camera.ProjectionMatrix(aspect));
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.Visible || mesh is null || mesh.IndexCount == 0) continue;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(world);
            float radius = bounds.Extents.Length();
            if (!InFrustum(bounds.Center, radius)) continue;
            var material = r.Material ?? Material.Default;
            float distance = Vector3.Dot(bounds.Center - eye, forward);
            (material.Transparent ? transparent : opaque).Add(new RenderItem(mesh, material, world, distance, r.OutlineMesh, radius));
        }
        NearestFarSideFirst(CollectionsMarshal.AsSpan(opaque));
        CollectionsMarshal.AsSpan(transparent).Sort(FarthestFirst);

        for (int i = 0; i < particleSystems.Count; i++)
            if (particleSystems[i].AliveCount > 0) visibleParticles.Add(particleSystems[i]);

        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (s.EffectiveOpacity <= 0.001f) continue;
            var p = s.Transform.Position;
            float radius = s.Radius * MathF.Max(1f, s.Stretch) + s.CasterHeight * 1.2f + MathF.Max(0, p.Y - s.GroundHeight);
            if (InFrustum(new Vector3(p.X, s.GroundHeight, p.Z), radius)) visibleShadows.Add(s);
        }
    }

    /// <summary>
    /// Orders opaque meshes by how far their far side reaches, nearest first, keeping the collected order among equals:
    /// a software renderer skips the pixels already covered by something nearer, so the figures and props go before
    /// the ground and scenery they stand on. An insertion sort: stable, allocation-free, and the order hardly changes
    /// from one frame to the next.
    /// </summary>
    private static void NearestFarSideFirst(Span<RenderItem> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            float key = item.Distance + item.Radius;
            int j = i - 1;
            while (j >= 0 && items[j].Distance + items[j].Radius > key)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    internal void Add(Camera c) => Add(cameras, c, ref c.RegistrySlot);
    internal void Remove(Camera c) => RemoveOrdered(cameras, c, ref c.RegistrySlot);
    internal void Add(DirectionalLight l) => Add(lights, l, ref l.RegistrySlot);
    internal void Remove(DirectionalLight l) => RemoveOrdered(lights, l, ref l.RegistrySlot);
    internal void Add(MeshRenderer r) => Add(renderers, r, ref r.RegistrySlot);
    internal void Remove(MeshRenderer r) => RemoveSwap(renderers, r, ref r.RegistrySlot, static (x, i) => x.RegistrySlot = i);
    internal void Add(ParticleSystem p) => Add(particleSystems, p, ref p.RegistrySlot);
    internal void Remove(ParticleSystem p) => RemoveSwap(particleSystems, p, ref p.RegistrySlot, static (x, i) => x.RegistrySlot = i);
    public void Add(IDrawPreparer p)
    {
        if (!preparers.Contains(p)) preparers.Add(p);
    }

    public void Remove(IDrawPreparer p) => preparers.Remove(p);

    internal void AddPoser(IDrawPreparer p) => posers.Add(p);

    internal void RemovePoser(IDrawPreparer p)
    {
        // Swapped out: the order of posing does not matter, and a crowd leaves in one go.
        int at = posers.LastIndexOf(p);
        if (at < 0) return;
        posers[at] = posers[^1];
        posers.RemoveAt(posers.Count - 1);
    }
    internal void Add(BlobShadow s) => Add(shadows, s, ref s.RegistrySlot);
    internal void Remove(BlobShadow s) => RemoveSwap(shadows, s, ref s.RegistrySlot, static (x, i) => x.RegistrySlot = i);

    private static void Add<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    // Cameras and lights keep their order (it decides ties and which light wins); their lists are short.
    private static void RemoveOrdered<T>(List<T> list, T item, ref int slot) where T : class
    {
        if (slot < 0) return;
        slot = -1;
        list.Remove(item);
    }

    private static void RemoveSwap<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot) where T : class
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
        slot = -1;
    }

    private void SortCameras()
    {
        // Stable insertion sort: equal depths keep the order in which the cameras were enabled.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // Row vectors: clip = p · M, so each clip coordinate is p dotted with a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 0 ? p / len : p;
        }
    }

    /// <summary>Whether a box in world space may show in the view of the last <see cref="Collect"/>.</summary>
    public bool InView(in Bounds worldBounds) => InFrustum(worldBounds.Center, worldBounds.Extents.Length());

    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }
}
