using Corvane.Platform.Audio;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "corvane-audio-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingBackend backend = new();
    private readonly Engine engine;
    private readonly AudioClip clip = new("beep", new short[441], 44100);

    public AudioSourceTests()
    {
        engine = new Engine(new EngineOptions { DataDirectory = dataDirectory, Backend = backend, Seed = 1, LogToConsole = false, RethrowExceptions = true });
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }

    private List<string> Calls => backend.Recorder.Calls;

    private AudioSource Source(Action<AudioSource>? setUp = null)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        setUp?.Invoke(source);
        return source;
    }

    [Fact]
    public void Play_on_the_headless_engine_counts_on_the_source_and_on_the_silent_device()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        var device = (SilentAudioDevice)host.Backend.Audio;

        source.Play();
        source.PlayOneShot(clip);
        host.Step();

        Assert.Equal(2, source.PlayCount);
        Assert.Equal(2, device.PlayCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clip_is_loaded_once_and_played_with_the_source_settings()
    {
        var source = Source(s => { s.Volume = 0.6f; s.Pitch = 1.25f; s.Loop = true; });

        source.Play();
        source.Play();

        Assert.Equal(["load 1 44100", "play 1 v1 vol 0.6 pitch 1.25 loop", "stop v1", "play 1 v2 vol 0.6 pitch 1.25 loop"], Calls);
        Assert.Equal(441, backend.Recorder.LoadedSampleCounts[1]);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void A_deferred_clip_is_synthesized_once_for_a_device_that_can_be_heard_and_never_for_the_silent_one()
    {
        int builds = 0;
        AudioClip Build()
        {
            builds++;
            return new SoundSynth(5).Add(new Tone(Waveform.Sine, 440f, 0.05f)).ToClip("beep");
        }
        var made = Build();
        builds = 0;

        using (var host = new HeadlessHost())
        {
            var silent = new GameObject("speaker").AddComponent(new AudioSource { Clip = AudioClip.Deferred("beep", Build) });
            silent.Play();
            silent.PlayOneShot(silent.Clip!);
            host.Step();
            Assert.Equal(2, silent.PlayCount);
            Assert.Equal(2, ((SilentAudioDevice)host.Backend.Audio).PlayCount);
            Assert.False(silent.Clip!.IsMade);
            Assert.Equal(0, builds);
        }

        engine.MakeCurrent();
        var deferred = AudioClip.Deferred("beep", Build);
        var source = new GameObject("speaker").AddComponent(new AudioSource { Clip = deferred });
        source.Play();
        source.Play();
        Assert.Equal(1, builds);
        Assert.Equal(made.Samples, deferred.Samples);
        Assert.Equal(made.Samples.Length, backend.Recorder.LoadedSampleCounts[1]);
        Assert.Equal(["load 1 44100", "play 1 v1 vol 1 pitch 1", "stop v1", "play 1 v2 vol 1 pitch 1"], Calls);
    }

    [Fact]
    public void A_muted_source_plays_at_volume_zero_and_unmuting_restores_its_volume()
    {
        var source = Source(s => { s.Volume = 0.8f; s.Mute = true; });

        source.Play();
        source.PlayOneShot(clip, 0.5f);
        source.Mute = false;
        source.Volume = 2f;

        Assert.Equal(["load 1 44100", "play 1 v1 vol 0 pitch 1", "play 1 v2 vol 0 pitch 1", "volume v1 0.8", "volume v1 1"], Calls);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void One_shots_scale_the_volume_and_leave_the_main_voice_playing()
    {
        var source = Source(s => s.Volume = 0.5f);
        source.Play();

        source.PlayOneShot(clip, 0.5f);

        Assert.Equal("play 1 v2 vol 0.25 pitch 1", Calls[^1]);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_frame_and_disabling_stops_the_voice()
    {
        var source = Source(s => s.PlayOnAwake = true);
        Assert.Equal(0, source.PlayCount);

        engine.Step(1f / 60f);
        Assert.Equal(1, source.PlayCount);
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.Equal("stop v1", Calls[^1]);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        var source = Source(s => s.Clip = null);
        source.Play();
        Assert.Empty(Calls);
        Assert.Equal(0, source.PlayCount);
    }

    [Fact]
    public void Each_channel_level_scales_what_starts_and_what_already_plays_on_it_only()
    {
        var mixer = AudioMixer.For(engine);
        var effect = Source(s => { s.Volume = 0.8f; s.Loop = true; });
        var music = Source(s => { s.Channel = AudioChannel.Music; s.Loop = true; });
        mixer.SetLevel(AudioChannel.Music, 0.5f);
        effect.Play();
        music.Play();
        Calls.Clear();

        mixer.SetLevel(AudioChannel.Effects, 0.25f);
        Assert.Equal(["volume v1 0.2"], Calls);
        Calls.Clear();
        effect.PlayOneShot(clip, 0.5f);
        music.Mute = true;
        mixer.SetLevel(AudioChannel.Music, 2f);
        Assert.Equal(["play 1 v3 vol 0.1 pitch 1", "volume v2 0", "volume v2 0"], Calls);
        Assert.Equal(1f, mixer.Level(AudioChannel.Music));
    }

    [Fact]
    public void Sounds_playing_at_a_pause_stand_still_until_the_resume_and_pause_panel_sounds_play_meanwhile()
    {
        var loop = Source(s => s.Loop = true);
        var shot = Source();
        loop.Play();
        shot.Play();
        engine.Step(1 / 60f);
        shot.Stop();
        Calls.Clear();

        engine.Clock.Paused = true;
        engine.Step(1 / 60f);
        Source().Play();
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);
        engine.Clock.Paused = false;
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);

        // Only the loop was playing at the pause; the click during it is not held or resumed.
        Assert.Equal(["pause v1", "play 1 v3 vol 1 pitch 1", "resume v1"], Calls);
    }
}
