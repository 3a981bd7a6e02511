using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Sdk;
using Olvenmark.Utilities;

namespace CrossPromotion.Vantorel;

/// <summary>
/// Puts the game service's pictures into the promotion table, through the image cache: a picture cached on disk is
/// used at once, the others are fetched. Until one arrives, and whenever a fetch fails, the game keeps its drawn picture.
/// </summary>
public sealed class PromoPictureFetcher : Component
{
    /// <summary>The service's path of a game's picture, followed by its key and ".png".</summary>
    public const string PicturePath = "/MobileGames/promo/";

    /// <summary>A promotion picture is a few kilobytes; a reply past this bound is dropped while it arrives.</summary>
    public const int MaxPictureBytes = 512 * 1024;

    /// <summary>Pictures wider or taller than this are refused before decoding.</summary>
    public const int MaxPictureSide = 2048;

    public const float TimeoutSeconds = 10f;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Address of the game's own service (scheme, host and port); empty fetches nothing.</summary>
    public string serviceUrl = "";

    private readonly List<(string Key, string Url, WebDownload Download)> pending = new();
    private bool failureLogged;

    /// <summary>Downloads still in flight.</summary>
    public int PendingCount => pending.Count;

    public string UrlOf(string key) => serviceUrl.TrimEnd('/') + PicturePath + Uri.EscapeDataString(key) + ".png";

    protected override void Start()
    {
        var manager = GetComponent<CrossPromotionManager>();
        var cache = ImageCacheManager.Instance;
        if (manager is null || cache is null || string.IsNullOrEmpty(serviceUrl)) return;
        foreach (var key in manager.localGamesMap.Keys)
        {
            string url = UrlOf(key);
            if (cache.GetImage(url) is { } cached) Use(manager, key, cached);
            else pending.Add((key, url, WebDownloads.For(Engine).Download(url, TimeoutSeconds, MaxPictureBytes)));
        }
    }

    protected override void Update()
    {
        if (pending.Count == 0)
        {
            // Nothing more will arrive this run.
            Enabled = false;
            return;
        }
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (key, url, download) = pending[i];
            if (!download.IsDone) continue;
            pending.RemoveAt(i);
            string? problem = download.Succeeded ? null : download.Error;
            Sprite? picture = problem is null ? Decode(download.Bytes, out problem) : null;
            if (picture is not null && GetComponent<CrossPromotionManager>() is { } manager && ImageCacheManager.Instance is { } cache)
            {
                cache.CacheImage(url, picture);
                Use(manager, key, picture);
            }
            else if (!failureLogged)
            {
                failureLogged = true;
                Engine.Log.Warning($"Promotion pictures: {url} gave no picture ({problem}); the drawn ones stay.");
            }
        }
    }

    /// <summary>The picture in <paramref name="bytes"/> if they are a PNG of a sensible size.</summary>
    internal static Sprite? Decode(byte[] bytes, out string? problem)
    {
        if (bytes.Length < 24 || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
        {
            problem = "not a PNG";
            return null;
        }
        long width = ReadBigEndian(bytes, 16), height = ReadBigEndian(bytes, 20);
        if (width <= 0 || height <= 0 || width > MaxPictureSide || height > MaxPictureSide)
        {
            problem = $"a PNG of {width}x{height}";
            return null;
        }
        try
        {
            problem = null;
            return Sprite.FromTexture(ImageCodec.Decode(bytes));
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static long ReadBigEndian(byte[] bytes, int offset) =>
        (long)bytes[offset] << 24 | (long)bytes[offset + 1] << 16 | (long)bytes[offset + 2] << 8 | bytes[offset + 3];

    private static void Use(CrossPromotionManager manager, string key, Sprite picture)
    {
        var sprites = manager.localGamesMap[key].sprites;
        for (int i = 0; i < sprites.Length; i++) sprites[i] = picture;
    }
}
