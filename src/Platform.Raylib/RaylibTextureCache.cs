using Raylib_cs;
using EngineRenderTexture = Corvane.Platform.Imaging.RenderTexture;
using EngineTexture = Corvane.Platform.Imaging.Texture2D;

namespace Corvane.Platform.Backend;

/// <summary>
/// GPU copies of engine textures (re-sent when their version changes) and the GPU targets of engine render textures.
/// Textures and targets not drawn for a while are released (a shop's stage pictures once the shop has closed). A texture that can paint its picture again gives up its CPU pixels once
/// they are on the GPU; it paints them anew only if it is drawn again after its copy was released.
/// </summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<EngineTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, TargetEntry> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> stale = new();
    private readonly List<EngineRenderTexture> staleTargets = new();

    /// <summary>The textures and render targets held and the bytes of their pixels (a target's with its depth buffer).</summary>
    public (int Textures, int Targets, long Bytes) Held()
    {
        long bytes = 0;
        foreach (var entry in textures.Values) bytes += (long)entry.Gpu.Width * entry.Gpu.Height * 4;
        foreach (var entry in targets.Values) bytes += (long)entry.Gpu.Texture.Width * entry.Gpu.Texture.Height * 8;
        return (textures.Count, targets.Count, bytes);
    }

    public Texture2D Get(EngineTexture texture, long frame)
    {
        if (!textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry { Gpu = Upload(texture), Version = texture.Version, Point = texture.PointFiltering };
            textures[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, p);
            }
            else
            {
                Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture);
            }
            entry.Version = texture.Version;
            texture.ReleasePixels();
        }
        if (entry.Point != texture.PointFiltering)
        {
            entry.Point = texture.PointFiltering;
            Raylib.SetTextureFilter(entry.Gpu, entry.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>The GPU target of <paramref name="target"/>, made on first use and remade when its size changes.</summary>
    public RenderTexture2D GetTarget(EngineRenderTexture target, long frame)
    {
        if (!targets.TryGetValue(target, out var entry))
        {
            entry = new TargetEntry();
            targets[target] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.Gpu.Id != 0 && entry.Gpu.Texture.Width == target.Width && entry.Gpu.Texture.Height == target.Height) return entry.Gpu;
        if (entry.Gpu.Id != 0) Raylib.UnloadRenderTexture(entry.Gpu);
        entry.Gpu = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(entry.Gpu.Texture, TextureFilter.Bilinear);
        return entry.Gpu;
    }

    /// <summary>Copies the GPU picture of <paramref name="target"/> into its colour buffer, top row first.</summary>
    public void ReadBack(EngineRenderTexture target)
    {
        if (!targets.TryGetValue(target, out var entry)) return;
        var image = Raylib.LoadImageFromTexture(entry.Gpu.Texture);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var dest = target.ColorBuffer;
        if (w == dest.Width && h == dest.Height)
        {
            // GL keeps the bottom row first.
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            int row = w * 4;
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * row, row).CopyTo(dest.Pixels.AsSpan(y * row, row));
            dest.Apply();
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>Releases textures and targets unused for a while; call once per frame.</summary>
    public void Evict(long frame)
    {
        if (frame % 120 != 60) return;
        foreach (var (target, entry) in targets)
            if (frame - entry.LastUsedFrame > EvictAfterFrames) staleTargets.Add(target);
        foreach (var target in staleTargets)
        {
            Raylib.UnloadRenderTexture(targets[target].Gpu);
            targets.Remove(target);
        }
        staleTargets.Clear();
        foreach (var (texture, entry) in textures)
            if (frame - entry.LastUsedFrame > EvictAfterFrames && !texture.KeepUploaded) stale.Add(texture);
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(textures[texture].Gpu);
            textures.Remove(texture);
        }
        stale.Clear();
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        // A repeating picture is tiled small, so it gets its smaller levels; made here rather than by the driver (see Imaging.MipChain).
        bool mipmapped = texture.Repeats && !texture.PointFiltering;
        var pixels = mipmapped ? Imaging.MipChain.Build(texture.Pixels, texture.Width, texture.Height) : texture.Pixels;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p, Width = texture.Width, Height = texture.Height, Format = PixelFormat.UncompressedR8G8B8A8,
                Mipmaps = mipmapped ? Imaging.MipChain.LevelCount(texture.Width, texture.Height) : 1,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, mipmapped ? TextureFilter.Trilinear : texture.PointFiltering ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture.ReleasePixels();
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) Raylib.UnloadTexture(entry.Gpu);
        foreach (var entry in targets.Values) Raylib.UnloadRenderTexture(entry.Gpu);
        textures.Clear();
        targets.Clear();
    }

    private sealed class TargetEntry
    {
        public RenderTexture2D Gpu;
        public long LastUsedFrame;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Point;
        public long LastUsedFrame;
    }
}
