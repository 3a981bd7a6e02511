using System.Diagnostics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;

namespace Corvane.Platform.Rendering;

/// <summary>
/// The pictures and meshes a scene's active objects show (mesh renderers, images, raw images), put on the GPU ahead, a
/// few at a time, so that the scene's first frame only draws. Objects switched off, and everything under them, are left
/// out: what they show is uploaded when they are first drawn. Pictures come first, as some are painted on demand.
/// </summary>
public sealed class SceneUploads
{
    private readonly List<Texture2D> textures = new();
    private readonly List<Mesh> meshes = new();
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> found = new();
    private int nextTexture, nextMesh;

    public SceneUploads(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    private SceneUploads(GameObject root) => Collect(root);

    /// <summary>
    /// Starts painting, on workers, the painted pictures that <paramref name="root"/> and its active children show and
    /// that have no pixels now (an arena coming up behind the loading cover), so that their first draw finds them ready.
    /// Only for a window: headless, nothing reads them.
    /// </summary>
    public static void PaintAhead(GameObject root)
    {
        var found = new SceneUploads(root);
        for (int i = 0; i < found.textures.Count; i++) found.textures[i].PaintAhead();
    }

    /// <summary>The pictures found, in upload order.</summary>
    public IReadOnlyList<Texture2D> Textures => textures;

    /// <summary>The meshes found, in upload order.</summary>
    public IReadOnlyList<Mesh> Meshes => meshes;

    /// <summary>
    /// Uploads through <paramref name="backend"/> until <paramref name="budgetSeconds"/> of real time are spent (at
    /// least one item); false once everything is up.
    /// </summary>
    public bool UploadNext(Backend.IBackend backend, double budgetSeconds)
    {
        long until = Stopwatch.GetTimestamp() + (long)(budgetSeconds * Stopwatch.Frequency);
        do
        {
            if (nextTexture < textures.Count) backend.PrepareTexture(textures[nextTexture++]);
            else if (nextMesh < meshes.Count) backend.PrepareMesh(meshes[nextMesh++]);
            else return false;
        }
        while (Stopwatch.GetTimestamp() < until);
        return nextTexture < textures.Count || nextMesh < meshes.Count;
    }

    private void Collect(GameObject obj)
    {
        if (!obj.ActiveSelf) return;
        found.Clear();
        obj.GetComponents(found);
        foreach (var component in found)
        {
            switch (component)
            {
                case MeshRenderer renderer:
                    AddTexture(renderer.Material?.Texture);
                    AddMesh(renderer.Mesh);
                    AddMesh(renderer.OutlineMesh);
                    break;
                case Image image:
                    AddTexture(image.Sprite?.Texture);
                    break;
                case RawImage raw:
                    AddTexture(raw.Texture);
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    private void AddTexture(Texture2D? texture)
    {
        if (texture is not null && seen.Add(texture)) textures.Add(texture);
    }

    private void AddMesh(Mesh? mesh)
    {
        if (mesh is not null && seen.Add(mesh)) meshes.Add(mesh);
    }
}
