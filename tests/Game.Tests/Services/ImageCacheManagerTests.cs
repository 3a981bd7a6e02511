using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Olvenmark.Utilities;

namespace Corvane.Game.Tests.Services;

public sealed class ImageCacheManagerTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "corvane-imagecache-" + Guid.NewGuid().ToString("N"));
    private GameHost host;
    private ImageCacheManager cache = null!;

    public ImageCacheManagerTests()
    {
        host = Start();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private GameHost Start()
    {
        var started = new GameHost(dataDirectory);
        started.Build(_ => cache = new GameObject("ImageCacheManager").AddComponent<ImageCacheManager>());
        started.Step();
        return started;
    }

    private void Restart()
    {
        host.Dispose();
        host = Start();
    }

    /// <summary>File writes finish on other threads: frames are stepped while a little real time passes.</summary>
    private bool StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    private static Sprite Picture(Color color)
    {
        var texture = new Texture2D(4, 3);
        texture.Fill(color);
        texture.SetPixel(1, 2, Color.White);
        return Sprite.FromTexture(texture);
    }

    private string FileOf(string url) => Path.Combine(cache.Folder, cache.ConvertUrlToFileName(url));

    private int Warnings(string start) => host.Engine.Log.Entries.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    [Theory]
    [InlineData("", "img/a-b.png?v=2", "img_a_b_png_v=2")]
    [InlineData("", "http://x.io/p%20q#top&k=1", "http___x_io_p_20q#top&k=1")]
    [InlineData("http://cdn.io/", "http://cdn.io/promo/http://cdn.io/a", "promo_a")]
    [InlineData("", "..\\..\\evil", "______evil")]
    [InlineData("", "a<b>c\"d|e*f\tg", "a_b_c_d_e_f_g")]
    [InlineData("", "", "_")]
    public void Urls_map_to_names_inside_the_cache_folder(string prefix, string url, string expected)
    {
        cache.urlPrefix = prefix;
        string name = cache.ConvertUrlToFileName(url);
        Assert.Equal(expected, name);
        Assert.Equal(Path.GetFullPath(cache.Folder), Path.GetDirectoryName(Path.GetFullPath(Path.Combine(cache.Folder, name))));
    }

    [Fact]
    public void A_long_url_gets_a_short_name_that_tells_it_from_its_neighbours()
    {
        string a = cache.ConvertUrlToFileName(new string('a', 400) + "1");
        string b = cache.ConvertUrlToFileName(new string('a', 400) + "2");
        Assert.True(a.Length <= ImageCacheManager.MaxFileNameLength);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void A_cached_picture_is_kept_in_memory_written_as_base64_png_and_read_back_on_the_next_run()
    {
        const string url = "http://127.0.0.1:5080/MobileGames/promo/a.png";
        var picture = Picture(Color.FromHex("#3366CC"));
        cache.CacheImage(url, picture);
        Assert.Same(picture, cache.GetImage(url));
        Assert.True(StepUntil(() => File.Exists(FileOf(url)) && cache.deviceCache.Count == 0));
        Assert.Equal(Path.Combine(dataDirectory, ImageCacheManager.FolderName), cache.Folder);
        string text = File.ReadAllText(FileOf(url));
        Assert.Equal(Convert.ToBase64String(ImageCodec.EncodePng(picture.Texture)), text);
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.tmp"));

        Restart();
        var loaded = cache.GetImage(url);
        Assert.NotNull(loaded);
        Assert.Equal(picture.Texture.Pixels, loaded.Texture.Pixels);
        Assert.Same(loaded, cache.GetImage(url));
        Assert.Null(cache.GetImage("http://127.0.0.1:5080/other.png"));
    }

    [Fact]
    public void A_failing_write_keeps_the_picture_queued_logs_once_and_the_loop_saves_it_once_the_disk_is_back()
    {
        const string url = "promo/first";
        // A file where the folder should be: every write fails as on a broken disk.
        File.WriteAllText(cache.Folder, "in the way");
        cache.CacheImage(url, Picture(Color.FromHex("#FF0000")));
        host.Engine.Clock.TimeScale = 1;
        // Several back-off rounds pass, on real time as a player waits.
        host.Host.FrameSeconds = 0.5f;
        host.Step(40);
        Assert.Single(cache.deviceCache);
        Assert.Equal(1, Warnings("Image cache: could not save"));
        Assert.True(cache.IsSaving);

        File.Delete(cache.Folder);
        host.Host.FrameSeconds = 1f / 60f;
        cache.CacheImage("promo/second", Picture(Color.FromHex("#00FF00")));
        // A picture leaves the queue as its write starts: both files are waited for.
        Assert.True(StepUntil(() => cache.deviceCache.Count == 0 && File.Exists(FileOf(url)) && File.Exists(FileOf("promo/second"))),
            "the loop did not come back");
        Assert.Equal(1, Warnings("Image cache: could not save"));
        Assert.Equal(1, Warnings("Image cache: saving pictures again"));
    }

    [Fact]
    public void A_picture_that_cannot_be_encoded_waits_in_the_queue_without_stopping_later_runs_of_the_loop()
    {
        var broken = Picture(Color.White);
        broken.Texture.Replace(0, 0, []);
        cache.CacheImage("promo/broken", broken);
        host.Step(5);
        Assert.Single(cache.deviceCache);
        Assert.True(cache.IsSaving);
        Assert.Equal(1, Warnings("Image cache: could not save"));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("aGVsbG8gd29ybGQ=")]
    [InlineData("")]
    public void A_file_that_does_not_decode_is_ignored_and_removed(string content)
    {
        const string url = "promo/damaged";
        Directory.CreateDirectory(cache.Folder);
        File.WriteAllText(FileOf(url), content);
        Assert.Null(cache.GetImage(url));
        Assert.False(File.Exists(FileOf(url)));
        Assert.Equal(1, Warnings("Image cache: removed a file"));
    }

    [Fact]
    public async Task A_write_that_fails_leaves_the_old_file_whole()
    {
        Directory.CreateDirectory(cache.Folder);
        string path = Path.Combine(cache.Folder, "kept");
        File.WriteAllText(path, "old picture");
        // The temporary file cannot be made: the replacement fails before it touches the old file.
        Directory.CreateDirectory(path + ".tmp");
        var error = await Record.ExceptionAsync(() => ImageCacheManager.WriteAsync(path, "new picture"));
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal("old picture", File.ReadAllText(path));

        Directory.Delete(path + ".tmp");
        await ImageCacheManager.WriteAsync(path, "new picture");
        Assert.Equal("new picture", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
