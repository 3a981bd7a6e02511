/*
 * Checks how promotion pictures travel from a download through the image cache into the sprites of
 * the cross-promotion games. Start builds a game host with the cache and the promotion manager,
 * while ServedDownloads takes the place of the network and records each address asked for. One
 * test starts twice over the same data directory to show that the second start reads from disk.
 * The other feeds in bad replies and expects the drawn pictures to stay and nothing to be cached.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Sdk;
using CrossPromotion.Vantorel;
using Olvenmark.Utilities;

namespace Corvane.Game.Tests.Services;

/// <summary>The promotion pictures fetched from the game's service through the image cache.</summary>
public sealed class PromoPictureFetcherTests : IDisposable
{
    /// <summary>
    /// Only a prefix for the addresses: ServedDownloads answers in place of a server, so nothing
    /// has to listen here.
    /// </summary>
    private const string Service = "http://127.0.0.1:5080";
    /// <summary>
    /// Fresh for each test, yet shared by every host the test starts, which is what lets cached
    /// files outlive a restart.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "corvane-promo-" + Guid.NewGuid().ToString("N"));
    private GameHost? host;

    public void Dispose()
    {
        // The host goes first so that it is done with the directory before the delete. A directory
        // that was never created is not an error.
        host?.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Answers every download at once with what <see cref="reply"/> gives for its address.</summary>
    private sealed class ServedDownloads(Func<string, byte[]?> reply) : IWebDownloads
    {
        public List<string> Asked { get; } = new();

        /// <summary>
        /// The download is already finished when it is returned: bytes make it succeed and null
        /// makes it fail. The timeout and size limit are not applied, so an oversized reply reaches
        /// the decoder.
        /// </summary>
        public WebDownload Download(string url, float timeoutSeconds, int maxBytes)
        {
            Asked.Add(url);
            var download = new WebDownload(url);
            if (reply(url) is { } bytes) download.Succeed(bytes); else download.Fail("Connection refused");
            return download;
        }
    }

    /// <summary>
    /// Ends any earlier host, then starts a new one on the same data directory. The fake downloads
    /// must be installed before the manager is built, and the drawn sprites are noted before the
    /// first step, while no fetched picture has replaced them.
    /// </summary>
    private (CrossPromotionManager Manager, Dictionary<string, Sprite> Drawn) Start(ServedDownloads downloads)
    {
        host?.Dispose();
        host = new GameHost(dataDirectory);
        WebDownloads.Install(host.Engine, downloads);
        CrossPromotionManager manager = null!;
        host.Build(_ =>
        {
            new GameObject("ImageCacheManager").AddComponent<ImageCacheManager>();
            manager = CrossPromotionSetup.Build(Service);
        });
        var drawn = manager.localGamesMap.ToDictionary(g => g.Key, g => g.Value.sprites[0]);
        host.Step(2);
        return (manager, drawn);
    }

    /// <summary>
    /// Takes the game key from a picture address: one ending in "/turbo_rally.png" gives
    /// "turbo_rally".
    /// </summary>
    private static string KeyOf(string url) => Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);

    /// <summary>
    /// Sleeping a millisecond between frames gives file work off the main thread real time to
    /// finish. Gives up after 3000 frames and returns the condition's last value.
    /// </summary>
    private bool StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            host!.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void Served_pictures_replace_the_drawn_ones_and_a_second_start_reads_them_from_disk_without_the_service()
    {
        var served = new ServedDownloads(url => PromoPictures.Draw(KeyOf(url)));
        var (manager, drawn) = Start(served);
        Assert.Equal(manager.localGamesMap.Count, served.Asked.Count);
        Assert.All(served.Asked, url => Assert.StartsWith(Service + PromoPictureFetcher.PicturePath, url));
        foreach (var (key, game) in manager.localGamesMap)
        {
            Assert.NotSame(drawn[key], game.sprites[0]);
            Assert.Equal(PromoPictures.Size, game.sprites[0].Texture.Width);
        }
        var cache = ImageCacheManager.Instance!;
        // Whole files only: a write in flight still has its temporary name.
        Assert.True(StepUntil(() => cache.deviceCache.Count == 0 && Directory.Exists(cache.Folder)
            && Directory.GetFiles(cache.Folder).Length == manager.localGamesMap.Count && Directory.GetFiles(cache.Folder, "*.tmp").Length == 0));
        var firstPixels = manager.localGamesMap.ToDictionary(g => g.Key, g => g.Value.sprites[0].Texture.Pixels);

        // Every reply would now be a failure, so matching pictures can have come only from the
        // disk cache.
        var stopped = new ServedDownloads(_ => null);
        (manager, _) = Start(stopped);
        Assert.Empty(stopped.Asked);
        foreach (var (key, game) in manager.localGamesMap) Assert.Equal(firstPixels[key], game.sprites[0].Texture.Pixels);
        Assert.DoesNotContain(host!.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The first value names the case and is the message shown if the cache folder check fails; the
    /// second is the reply, with null for a failed download.
    /// </summary>
    public static TheoryData<string, byte[]?> BadReplies => new()
    {
        { "unreachable", null },
        { "an HTML page", "<html><body>Not here</body></html>"u8.ToArray() },
        { "a PNG signature with nothing after it", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x10, 0, 0, 0, 0x10, 0] },
        { "a huge PNG", HugeHeader() },
    };

    /// <summary>
    /// Starts from a properly drawn PNG and changes only the top byte of the big-endian width in
    /// its header, which makes the width at least 0x7F000000, or 2,130,706,432 pixels.
    /// </summary>
    private static byte[] HugeHeader()
    {
        byte[] png = PromoPictures.Draw("huge");
        png[16] = 0x7F; // width past two thousand million pixels
        return png;
    }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_fetch_that_gives_no_png_keeps_the_drawn_picture_and_caches_nothing(string what, byte[]? reply)
    {
        var (manager, drawn) = Start(new ServedDownloads(_ => reply));
        foreach (var (key, game) in manager.localGamesMap) Assert.Same(drawn[key], game.sprites[0]);
        var cache = ImageCacheManager.Instance!;
        // Extra frames, so that a late cache write would be seen by the checks below.
        host!.Step(10);
        Assert.Empty(cache.memoryCache);
        Assert.Empty(cache.deviceCache);
        Assert.False(Directory.Exists(cache.Folder) && Directory.GetFiles(cache.Folder).Length > 0, what);
        // Every game's picture fails, yet the log carries one summary line rather than one per
        // picture.
        Assert.Single(host.Engine.Log.Entries, e => e.Message.StartsWith("Promotion pictures:", StringComparison.Ordinal));
    }
}
