using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Olvenmark.Utilities;

namespace Corvane.Game.Tests.Utilities;

public sealed class UtilsTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private Image CreateImage()
    {
        Image image = null!;
        host.Build(_ => image = new GameObject("Image").AddComponent<Image>());
        return image;
    }

    [Theory]
    [InlineData(1f, 29, 31)]
    [InlineData(0.25f, 119, 121)]
    public void DelayedCall_runs_once_after_the_delay_in_game_time(float timeScale, int framesTooEarly, int framesEnough)
    {
        host.Engine.Clock.TimeScale = timeScale;
        int calls = 0;

        Utils.DelayedCall(0.5f, () => calls++);
        Assert.Equal(0, calls);
        host.Step(framesTooEarly);
        Assert.Equal(0, calls);
        host.Step(framesEnough - framesTooEarly);
        Assert.Equal(1, calls);
        host.Step(200);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayedCall_of_zero_waits_for_the_frame()
    {
        int calls = 0;

        Utils.DelayedCall(0f, () => calls++);

        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Highlight_fades_out_changes_colour_at_half_time_and_fades_back_in()
    {
        var image = CreateImage();

        Utils.Highlight(image, Color.Red, 1f);
        host.Step(15);
        Assert.InRange(image.RenderAlpha, 0.4f, 0.6f);
        Assert.Equal(Color.White, image.Color);

        host.Step(21);
        Assert.Equal(Color.Red, image.Color);
        Assert.InRange(image.RenderAlpha, 0.05f, 0.35f);

        host.Step(30);
        Assert.Equal(1f, image.RenderAlpha);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void Highlight_runs_on_while_the_image_is_inactive()
    {
        var image = CreateImage();
        image.GameObject.SetActive(false);

        Utils.Highlight(image, Color.Blue, 0.5f);
        host.Step(40);

        Assert.Equal(Color.Blue, image.Color);
        Assert.Equal(1f, image.RenderAlpha);
    }

    [Fact]
    public void A_running_highlight_allocates_nothing_per_frame()
    {
        var image = CreateImage();
        Utils.Highlight(image, Color.Red, 4f);
        host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(image.RenderAlpha, 0.4f, 0.9f);
    }

    [Theory]
    [InlineData(2, 0.4f, 1.2f)]
    [InlineData(0, 0.5f, 0.5f)]
    [InlineData(-1, 0.5f, 0f)]
    public void FlashHighlight_returns_the_time_until_the_last_highlight_ends(int flashes, float duration, float expected)
    {
        var image = CreateImage();

        Assert.Equal(expected, Utils.FlashHighlight(image, Color.White, Color.Red, flashes, duration, true), 5);
    }

    /// <summary>
    /// Two flashes of 0.4 s start highlights at 0 (red), 0.4 (white then red) and 0.8 (white then the final colour): each
    /// colour set half a flash later, the one scheduled last wins.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FlashHighlight_settles_on_the_colour_scheduled_last(bool restoreNormal)
    {
        var image = CreateImage();
        var normal = Color.White;
        var flash = Color.Red;

        Utils.FlashHighlight(image, normal, flash, 2, 0.4f, restoreNormal);
        host.Host.RunSeconds(0.3f);
        Assert.Equal(flash, image.Color);
        host.Host.RunSeconds(0.4f);
        Assert.Equal(flash, image.Color);
        host.Host.RunSeconds(0.6f);

        Assert.Equal(restoreNormal ? normal : flash, image.Color);
        Assert.Equal(1f, image.RenderAlpha);
    }

    [Fact]
    public void Time_stamps_are_utc_now_in_both_forms()
    {
        string before = Utils.GetTimeStampAsString();
        long stamp = Utils.GetTimeStampAsLong();
        string after = Utils.GetTimeStampAsString();

        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2}-\d{2}-\d{2}-\d{2}-\d{3}$"), before);
        Assert.InRange(stamp, long.Parse(before.Replace("-", ""), CultureInfo.InvariantCulture), long.Parse(after.Replace("-", ""), CultureInfo.InvariantCulture));
        Assert.Equal(17, stamp.ToString(CultureInfo.InvariantCulture).Length);
        var parsed = DateTime.ParseExact(before, "yyyy-MM-dd-HH-mm-ss-fff", CultureInfo.InvariantCulture);
        Assert.InRange((DateTime.UtcNow - parsed).TotalSeconds, 0, 60);
    }

    [Theory]
    [InlineData(0f, "00:00", "00:00:00")]
    [InlineData(3725f, "02:05", "01:02:05")]
    [InlineData(61.7f, "01:01", "00:01:01")]
    [InlineData(59.9996f, "01:00", "00:01:00")]
    [InlineData(59.9994f, "00:59", "00:00:59")]
    [InlineData(86400f, "00:00", "00:00:00")]
    [InlineData(90061f, "01:01", "01:01:01")]
    public void Durations_drop_whole_hours_or_days(float seconds, string mmss, string hhmmss)
    {
        Assert.Equal(mmss, Utils.GetMMSSTimeFromSeconds(seconds));
        Assert.Equal(hhmmss, Utils.GetHHMMSSTimeFromSeconds(seconds));
    }

    [Theory]
    [InlineData(1_234_567_890_123L, "1,234B")]
    [InlineData(100_000_000_000L, "100B")]
    [InlineData(12_345_678_901L, "12.3B")]
    [InlineData(99_999_999_999L, "100B")]
    [InlineData(123_456_789L, "123M")]
    [InlineData(12_345_678L, "12.3M")]
    [InlineData(10_000_000L, "10M")]
    [InlineData(9_999_999L, "9,999K")]
    [InlineData(1_234_567L, "1,234K")]
    [InlineData(100_000L, "100K")]
    [InlineData(99_999L, "100K")]
    [InlineData(19_999L, "20K")]
    [InlineData(10_000L, "10K")]
    [InlineData(9_999L, "9,999")]
    [InlineData(0L, "0")]
    [InlineData(-5_000_000L, "-5,000,000")]
    public void MinifyLong_shortens_by_the_first_matching_row(long value, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, Utils.MinifyLong(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("de", "\U0001F1E9\U0001F1EA")]
    [InlineData("DE", "\U0001F1E9\U0001F1EA")]
    [InlineData("jP", "\U0001F1EF\U0001F1F5")]
    [InlineData("", "")]
    public void GetFlagEmoji_turns_letters_into_regional_indicators(string country, string expected)
    {
        Assert.Equal(expected, Utils.GetFlagEmoji(country));
    }

    [Fact]
    public void GetDeviceID_is_made_once_and_kept_across_restarts()
    {
        string directory = Path.Combine(Path.GetTempPath(), "corvane-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (var run = new GameHost(directory))
            {
                first = Utils.GetDeviceID();
                Assert.Equal(first, Utils.GetDeviceID());
                Assert.True(Guid.TryParseExact(first, "N", out _));
            }
            using (var again = new GameHost(directory))
            {
                Assert.Equal(first, Utils.GetDeviceID());
            }
            host.Engine.MakeCurrent();
            Assert.NotEqual(first, Utils.GetDeviceID());
        }
        finally
        {
            host.Engine.MakeCurrent();
            Directory.Delete(directory, recursive: true);
        }
    }
}
