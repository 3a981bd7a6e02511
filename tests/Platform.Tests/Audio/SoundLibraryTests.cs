using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Audio;

public sealed class SoundLibraryTests
{
    public static TheoryData<string> Names() => new(SoundLibrary.Names);

    [Fact]
    public void The_engine_keeps_one_library_and_the_library_one_clip_per_name()
    {
        using var host = new HeadlessHost();
        var library = SoundLibrary.For(host.Engine);
        Assert.Same(library, SoundLibrary.For(host.Engine));

        var coin = library.Get("coin");
        Assert.Same(coin, library.Get("coin"));
        Assert.NotSame(coin, library.Get("tap"));
    }

    [Fact]
    public void A_silent_engine_makes_no_sound_and_one_that_can_be_heard_makes_them_all_ahead_of_any_play()
    {
        using (var host = new HeadlessHost())
        {
            var silent = SoundLibrary.For(host.Engine);
            foreach (var name in SoundLibrary.Names) Assert.False(silent.Get(name).IsMade, name);
        }

        var directory = Path.Combine(Path.GetTempPath(), "corvane-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = directory, Backend = new RecordingBackend(), Seed = 1, LogToConsole = false, RethrowExceptions = true });
            var heard = SoundLibrary.For(engine);
            // Made on workers: waits for them, however slow the machine, without timing anything.
            Assert.True(SpinWait.SpinUntil(() => SoundLibrary.Names.All(name => heard.Get(name).IsMade), TimeSpan.FromMinutes(2)));
            var fresh = new SoundLibrary();
            foreach (var name in SoundLibrary.Names) Assert.Equal(fresh.Get(name).Samples, heard.Get(name).Samples);
        }
        finally
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Sounds_are_the_same_in_every_library()
    {
        var a = new SoundLibrary();
        var b = new SoundLibrary();
        foreach (var name in SoundLibrary.Names) Assert.Equal(a.Get(name).Samples, b.Get(name).Samples);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_loud_but_unclipped_finite_and_starts_and_ends_in_silence(string name)
    {
        var clip = new SoundLibrary().Get(name);

        int peak = 0;
        foreach (short s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        Assert.InRange(peak / (float)short.MaxValue, 0.79f, 0.81f);
        Assert.DoesNotContain(clip.Samples, s => s == -short.MaxValue);
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 0.02f, 1.5f);
    }

    [Theory]
    [InlineData("click", 0.01f, 0.06f)]
    [InlineData("tap", 0.05f, 0.2f)]
    [InlineData("countdown", 0.04f, 0.2f)]
    [InlineData("win", 1.0f, 1.4f)]
    [InlineData("lose", 1.0f, 1.4f)]
    public void Short_cues_are_short_and_the_end_of_bout_fanfares_last_about_a_second(string name, float min, float max) =>
        Assert.InRange(new SoundLibrary().Get(name).LengthSeconds, min, max);

    [Fact]
    public void The_win_fanfare_rises_and_the_lose_tune_falls()
    {
        var library = new SoundLibrary();
        Assert.True(Pitch(library.Get("win"), 0.0f, 0.4f) < Pitch(library.Get("win"), 0.4f, 1.1f));
        Assert.True(Pitch(library.Get("lose"), 0.0f, 0.2f) > Pitch(library.Get("lose"), 0.7f, 1.1f));
    }

    // Zero crossings per second after a gentle smoothing: a rough but monotonic pitch measure.
    private static float Pitch(AudioClip clip, float fromSeconds, float toSeconds)
    {
        int from = (int)(fromSeconds * clip.SampleRate), to = Math.Min(clip.Samples.Length, (int)(toSeconds * clip.SampleRate));
        float smooth = 0, previous = 0;
        int crossings = 0;
        for (int i = from; i < to; i++)
        {
            smooth += (clip.Samples[i] - smooth) * 0.1f;
            if (i > from && previous < 0 != smooth < 0) crossings++;
            previous = smooth;
        }
        return crossings / (toSeconds - fromSeconds);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_known_names()
    {
        var e = Assert.Throws<ArgumentException>(() => new SoundLibrary().Get("boing"));
        Assert.Contains("whoosh", e.Message);
    }
}
