using System.Globalization;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A 0-100 % volume slider for one mixer channel, beside the sound switch (which still mutes effects by itself). The
/// level is stored as a whole percentage under the channel's key, 100 when absent; anything out of range reads clamped.
/// </summary>
public sealed class VolumeSlider : Component
{
    public const string MusicKey = "PLAYERPREFS_MUSIC_VOLUME";
    public const string EffectsKey = "PLAYERPREFS_SFX_VOLUME";

    public AudioChannel channel;
    public Slider slider = null!;
    public Label percent = null!;

    private static readonly string[] PercentTexts = MakePercentTexts();

    public static string KeyOf(AudioChannel channel) => channel == AudioChannel.Music ? MusicKey : EffectsKey;

    /// <summary>The stored percentage of <paramref name="channel"/>, 0 to 100.</summary>
    public static int Stored(AudioChannel channel) => Math.Clamp(Engine.Current.Preferences.GetInt(KeyOf(channel), 100), 0, 100);

    /// <summary>Gives the mixer both stored levels: at start, before any slider has been shown.</summary>
    public static void ApplyStored(Engine engine)
    {
        var mixer = AudioMixer.For(engine);
        mixer.SetLevel(AudioChannel.Effects, Stored(AudioChannel.Effects) / 100f);
        mixer.SetLevel(AudioChannel.Music, Stored(AudioChannel.Music) / 100f);
    }

    protected override void Awake()
    {
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        int stored = Stored(channel);
        slider.SetValueWithoutNotify(stored);
        percent.Text = PercentTexts[stored];
        slider.OnValueChanged.AddListener(Changed);
    }

    private void Changed(float value)
    {
        int level = Math.Clamp((int)MathF.Round(value), 0, 100);
        percent.Text = PercentTexts[level];
        AudioMixer.For(Engine).SetLevel(channel, level / 100f);
        Engine.Preferences.SetInt(KeyOf(channel), level);
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return texts;
    }
}
