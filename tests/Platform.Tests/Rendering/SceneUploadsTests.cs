using System.Numerics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Rendering;

public sealed class SceneUploadsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Counts what it is asked to put on the GPU; otherwise the headless backend.</summary>
    private sealed class RecordingBackend : IBackend
    {
        private readonly HeadlessBackend inner = new();
        public readonly List<object> Prepared = new();
        public bool HasWindow => true;
        public Vector2 ScreenSize => inner.ScreenSize;
        public InputState Input => inner.Input;
        public IAudioDevice Audio => inner.Audio;
        public ITextMetrics TextMetrics => inner.TextMetrics;
        public bool CloseRequested => false;
        public void PollInput(Clock clock) => inner.PollInput(clock);
        public void Render(Engine engine) { }
        public bool SaveScreenshot(string path) => false;
        public void PrepareTexture(Texture2D texture) => Prepared.Add(texture);
        public void PrepareMesh(Mesh mesh) => Prepared.Add(mesh);
        public void Dispose() { }
    }

    [Fact]
    public void Uploads_what_active_objects_show_once_each_pictures_first_and_leaves_switched_off_branches_out()
    {
        var ground = new Texture2D(4, 4);
        var hidden = new Texture2D(4, 4);
        MeshRenderer? renderer = null;
        var scene = host.Engine.Scenes.CreateScene("Uploads", _ =>
        {
            var root = new GameObject("Root");
            renderer = root.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Box(Vector3.One);
            renderer.Material = new Material("ground") { Texture = ground };
            // The same picture again, under an image: uploaded once.
            new GameObject("Badge", root.Transform).AddComponent<Image>().Sprite = new Sprite(ground, new RectF(0, 0, 4, 4), new Vector2(0.5f));
            var off = new GameObject("Off", root.Transform);
            off.SetActive(false);
            new GameObject("Deep", off.Transform).AddComponent<RawImage>().Texture = hidden;
        });

        var uploads = new SceneUploads(scene);
        var backend = new RecordingBackend();
        // A zero budget still moves one item a call.
        Assert.True(uploads.UploadNext(backend, 0));
        Assert.False(uploads.UploadNext(backend, 0));
        Assert.False(uploads.UploadNext(backend, 0));

        Assert.Equal(new object[] { ground, renderer!.Mesh! }, backend.Prepared);
    }

    [Fact]
    public void Painting_ahead_paints_what_the_active_branch_shows_and_leaves_switched_off_branches_unpainted()
    {
        static Texture2D Painted() => new(4, 4, t => t.Fill(Color.Green));
        var shown = Painted();
        var hidden = Painted();
        GameObject? root = null;
        host.Engine.Scenes.CreateScene("Ahead", _ =>
        {
            root = new GameObject("Field");
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Box(Vector3.One);
            renderer.Material = new Material("ground") { Texture = shown };
            var off = new GameObject("Other field", root.Transform);
            off.SetActive(false);
            var other = off.AddComponent<MeshRenderer>();
            other.Mesh = Primitives.Box(Vector3.One);
            other.Material = new Material("other ground") { Texture = hidden };
        });

        SceneUploads.PaintAhead(root!);

        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!shown.HasPixels && DateTime.UtcNow < giveUp) Thread.Yield();
        Assert.True(shown.HasPixels);
        Assert.False(hidden.HasPixels);
    }
}
