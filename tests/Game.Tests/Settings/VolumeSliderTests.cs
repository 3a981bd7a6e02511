using Corvane.Game.Tests.Match;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Settings;

public sealed class VolumeSliderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-volume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private static Slider SliderOf(GameManagerMainGame main, string caption) =>
        main.Manager.settingsManager.uI.Transform.Find("Card/" + caption + " Slider")!.GameObject.GetComponent<Slider>()!;

    [Fact]
    public void Each_slider_sets_its_channel_and_both_levels_come_back_after_a_restart()
    {
        using (var main = new GameManagerMainGame(dataDirectory: dir))
        {
            main.ToMenu();
            var mixer = AudioMixer.For(main.Game.Engine);
            Assert.Equal(1f, mixer.Level(AudioChannel.Music));
            main.Manager.settingsManager.Show(true);
            main.Step();
            SliderOf(main, "Music").Value = 40;
            SliderOf(main, "Effects").Value = 75.4f;
            main.Step();
            Assert.Equal(0.4f, mixer.Level(AudioChannel.Music));
            Assert.Equal(0.75f, mixer.Level(AudioChannel.Effects));
            Assert.Equal("40 %", main.Manager.settingsManager.uI.Transform.Find("Card/Music Percent")!.GameObject.GetComponent<Label>()!.Text);
            // The sound switch keeps its own key and its meaning.
            Assert.Equal(1, main.Game.Engine.Preferences.GetInt(SfxSwitch.PlayerPrefsKey, 1));
        }
        using (var again = new GameManagerMainGame(dataDirectory: dir))
        {
            again.Step();
            var mixer = AudioMixer.For(again.Game.Engine);
            // Applied before the panel was ever opened.
            Assert.Equal(0.4f, mixer.Level(AudioChannel.Music));
            Assert.Equal(0.75f, mixer.Level(AudioChannel.Effects));
            again.Manager.settingsManager.Show(true);
            again.Step();
            Assert.Equal(40, SliderOf(again, "Music").Value);
        }
    }

    [Theory]
    [InlineData(250, 1f)]
    [InlineData(-3, 0f)]
    public void A_stored_level_out_of_range_reads_clamped(int stored, float level)
    {
        using var main = new GameManagerMainGame(dataDirectory: dir);
        main.Game.Engine.Preferences.SetInt(VolumeSlider.MusicKey, stored);
        VolumeSlider.ApplyStored(main.Game.Engine);
        Assert.Equal(level, AudioMixer.For(main.Game.Engine).Level(AudioChannel.Music));
    }

    [Theory]
    [InlineData("Music", 0f)]
    [InlineData("Effects", 60f)]
    [InlineData("Music", 100f)]
    public void The_knob_is_round_wherever_it_sits(string caption, float value)
    {
        using var main = new GameManagerMainGame(dataDirectory: dir);
        main.ToMenu();
        main.Manager.settingsManager.Show(true);
        var slider = SliderOf(main, caption);
        slider.Value = value;
        main.Step();
        var knob = slider.HandleRect!.GetScreenRect();
        Assert.True(knob.Width > 0);
        Assert.Equal(knob.Width, knob.Height, 0.5f);
    }
}
