using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    private const string SfxKey = "PLAYERPREFS_SFXSTATE";
    private const string VibrationKey = "PLAYERPREFS_VIBRATIONSTATE";

    private readonly GameHost host = new();
    private readonly RecordingHaptics haptics = new();
    private readonly List<Action> unsubscribe = new();

    public SettingsTests() => Haptics.Install(host.Engine, haptics);

    public void Dispose()
    {
        foreach (var undo in unsubscribe) undo();
        host.Dispose();
    }

    private Preferences Prefs => host.Engine.Preferences;

    private sealed class Panel
    {
        public SfxSwitch Sfx = null!;
        public VibrationSwitch Vibration = null!;
        public List<AudioSource> Sources = new();
        public VibrationManager Manager = null!;
    }

    private static (T Switch, GameObject On, GameObject Off) MakeSwitch<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<Button>();
        var on = new GameObject("On", go.Transform);
        var off = new GameObject("Off", go.Transform);
        var made = go.AddComponent<T>();
        switch (made)
        {
            case SfxSwitch s: s.extraOn = on; s.extraOff = off; break;
            case VibrationSwitch v: v.extraOn = on; v.extraOff = off; break;
        }
        return (made, on, off);
    }

    private static AudioSource MakeSoundObject(string name)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        go.AddComponent<SfxSubscriber>();
        return source;
    }

    private Panel BuildPanel(int sources = 2)
    {
        var panel = new Panel();
        host.Build(_ =>
        {
            panel.Sfx = MakeSwitch<SfxSwitch>("Sound").Switch;
            panel.Vibration = MakeSwitch<VibrationSwitch>("Vibration").Switch;
            for (int i = 0; i < sources; i++) panel.Sources.Add(MakeSoundObject("Sound " + i));
            panel.Manager = new GameObject("Vibration Manager").AddComponent<VibrationManager>();
        });
        host.Step();
        return panel;
    }

    private static GameObject On(Component s) => s.Transform.Find("On")!.GameObject;
    private static GameObject Off(Component s) => s.Transform.Find("Off")!.GameObject;
    private static void Click(Component s) => s.GetComponent<Button>()!.Click();

    private static void AssertShows(Component s, bool on)
    {
        Assert.Equal(on, On(s).ActiveSelf);
        Assert.Equal(!on, Off(s).ActiveSelf);
    }

    [Fact]
    public void Without_stored_keys_everything_is_on()
    {
        var panel = BuildPanel();

        AssertShows(panel.Sfx, true);
        AssertShows(panel.Vibration, true);
        Assert.All(panel.Sources, s => Assert.False(s.Mute));
        Assert.True(haptics.HapticsActive);
        Assert.Same(panel.Manager, VibrationManager.Instance);
        Assert.False(Prefs.HasKey(SfxKey));
    }

    [Fact]
    public void Clicking_the_sound_switch_stores_flushes_and_mutes_every_enabled_subscriber()
    {
        var panel = BuildPanel(sources: 3);
        var disabled = panel.Sources[2];
        disabled.GameObject.SetActive(false);
        int writes = Prefs.WriteCount;

        Click(panel.Sfx);

        Assert.Equal(0, Prefs.GetInt(SfxKey, -1));
        Assert.Equal(writes + 1, Prefs.WriteCount);
        AssertShows(panel.Sfx, false);
        Assert.True(panel.Sources[0].Mute);
        Assert.True(panel.Sources[1].Mute);
        Assert.False(disabled.Mute);

        Click(panel.Sfx);

        Assert.Equal(1, Prefs.GetInt(SfxKey, -1));
        AssertShows(panel.Sfx, true);
        Assert.False(panel.Sources[0].Mute);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Only_a_stored_one_reads_as_on_and_a_click_stores_the_inverse(int stored, bool readsOn)
    {
        Prefs.SetInt(SfxKey, stored);
        Prefs.SetInt(VibrationKey, stored);

        var panel = BuildPanel();

        AssertShows(panel.Vibration, readsOn);
        AssertShows(panel.Sfx, readsOn);
        Assert.Equal(readsOn, haptics.HapticsActive);
        Assert.All(panel.Sources, s => Assert.Equal(!readsOn, s.Mute));

        Click(panel.Vibration);

        Assert.Equal(readsOn ? 0 : 1, Prefs.GetInt(VibrationKey, -1));
        Assert.Equal(!readsOn, haptics.HapticsActive);
    }

    [Fact]
    public void Each_switch_kind_is_heard_only_by_its_own_listeners()
    {
        var panel = BuildPanel();

        Click(panel.Sfx);
        Assert.True(haptics.HapticsActive);
        Assert.False(Prefs.HasKey(VibrationKey));

        Click(panel.Sfx);
        Click(panel.Vibration);
        Assert.All(panel.Sources, s => Assert.False(s.Mute));
        Assert.Equal(1, Prefs.GetInt(SfxKey, -1));
    }

    [Fact]
    public void Vibration_off_silences_every_haptic_call_until_it_is_on_again()
    {
        var panel = BuildPanel();

        Click(panel.Vibration);
        Haptics.Current.PlayPreset(HapticPreset.Success);
        Haptics.Current.PlayTransient(0.85f, 0.05f);
        Haptics.Current.Vibrate();
        Assert.Empty(haptics.Played);

        Click(panel.Vibration);
        Haptics.Current.Vibrate();
        Assert.Equal(["vibrate"], haptics.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetState_writes_and_announces_even_without_a_change(bool isOn)
    {
        var panel = BuildPanel();
        var heard = new List<bool>();
        SfxSwitch.StateChanged listener = heard.Add;
        SfxSwitch.OnStateChanged += listener;
        unsubscribe.Add(() => SfxSwitch.OnStateChanged -= listener);

        panel.Sfx.SetState(isOn);
        panel.Sfx.SetState(isOn);

        Assert.Equal([isOn, isOn], heard);
        Assert.Equal(isOn ? 1 : 0, Prefs.GetInt(SfxKey, -1));
        AssertShows(panel.Sfx, isOn);
        Assert.All(panel.Sources, s => Assert.Equal(!isOn, s.Mute));
    }

    [Fact]
    public void A_switch_tells_listeners_the_stored_state_on_its_first_frame()
    {
        Prefs.SetInt(VibrationKey, 0);
        var heard = new List<bool>();
        VibrationSwitch.StateChanged listener = heard.Add;
        VibrationSwitch.OnStateChanged += listener;
        unsubscribe.Add(() => VibrationSwitch.OnStateChanged -= listener);

        host.Build(_ => MakeSwitch<VibrationSwitch>("Vibration"));
        Assert.Empty(heard);
        host.Step();

        Assert.Equal([false], heard);
    }

    [Fact]
    public void A_subscriber_reads_the_setting_itself_when_no_switch_exists()
    {
        Prefs.SetInt(SfxKey, 0);
        AudioSource source = null!;
        host.Build(_ => source = MakeSoundObject("Lonely"));

        host.Step();

        Assert.True(source.Mute);
    }

    [Fact]
    public void A_subscriber_enabled_again_keeps_what_it_had_and_missed_the_change()
    {
        var panel = BuildPanel();
        var source = panel.Sources[0];
        source.GameObject.SetActive(false);
        Click(panel.Sfx);

        source.GameObject.SetActive(true);
        host.Step();
        Assert.False(source.Mute);

        Click(panel.Sfx);
        Click(panel.Sfx);
        Assert.True(source.Mute);
    }

    [Fact]
    public void Two_switches_of_one_kind_share_the_event_but_not_their_decorations()
    {
        var panel = BuildPanel();
        SfxSwitch second = null!;
        host.Build(_ => second = MakeSwitch<SfxSwitch>("Sound 2").Switch);
        host.Step();

        Click(panel.Sfx);

        Assert.All(panel.Sources, s => Assert.True(s.Mute));
        AssertShows(panel.Sfx, false);
        AssertShows(second, true);
    }

    [Fact]
    public void A_second_vibration_manager_in_a_later_scene_destroys_itself_and_the_first_keeps_listening()
    {
        var panel = BuildPanel();
        VibrationManager later = null!;
        VibrationSwitch laterSwitch = null!;
        host.Engine.Scenes.Register("Later", _ =>
        {
            later = new GameObject("Vibration Manager").AddComponent<VibrationManager>();
            laterSwitch = MakeSwitch<VibrationSwitch>("Vibration").Switch;
        });
        host.Engine.Scenes.LoadScene("Later");
        host.Step(2);

        Assert.True(later.GameObject.IsDestroyed);
        Assert.False(panel.Manager.GameObject.IsDestroyed);
        Assert.Same(panel.Manager, VibrationManager.Instance);

        Click(laterSwitch);
        Assert.False(haptics.HapticsActive);
        Click(laterSwitch);
        Assert.True(haptics.HapticsActive);
    }

    [Fact]
    public void The_settings_panel_starts_hidden_and_shows_on_demand()
    {
        SettingsManager settings = null!;
        host.Build(_ =>
        {
            settings = new GameObject("Settings").AddComponent<SettingsManager>();
            settings.uI = new GameObject("Panel");
        });

        Assert.False(settings.uI.ActiveSelf);
        settings.Show(true);
        Assert.True(settings.uI.ActiveSelf);
        settings.Show(false);
        Assert.False(settings.uI.ActiveSelf);
    }
}
