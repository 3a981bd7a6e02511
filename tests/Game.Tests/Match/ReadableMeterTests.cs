using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>The key hint of the first bouts and the colour-blind-safe meter, in the real "Main" scene.</summary>
public sealed class ReadableMeterTests : IDisposable
{
    private readonly GameManagerMainGame main = new();

    // No daily reward gets ready, so that no panel opens over the bout's start by itself.
    public ReadableMeterTests() => WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());

    public void Dispose() => main.Dispose();

    private Preferences Prefs => main.Game.Engine.Preferences;
    private PowerMeter3DIndicator Indicator => main.Manager.powerMeter3D.indicator;

    private static Label HintOf(GameObject instruction) => instruction.Transform.Find("Key Hint")!.GameObject.GetComponent<Label>()!;

    private static string Shown(Label hint) => hint.IsActiveAndEnabled ? hint.Text : "";

    // Bouts already played, the device of the latest press → the line under "TAP TO STOP!", then under "TAP FAST!".
    [Theory]
    [InlineData(0, "keyboard", "SPACE / CLICK", "SPACE / CLICK")]
    [InlineData(2, "pointer", "SPACE / CLICK", "SPACE / CLICK")]
    [InlineData(1, "pad", "A / RT", "A / RT")]
    [InlineData(2, "keyboard then pad", "SPACE / CLICK", "A / RT")]
    [InlineData(3, "keyboard", "", "")]
    [InlineData(40, "pad", "", "")]
    public void The_first_bouts_name_the_keys_that_tap_under_the_one_instruction_on_screen(int played, string device, string atStop, string whileTapping)
    {
        Prefs.SetInt(PlayerStats.KeyPlayed, played);
        var input = main.Game.Host.Input;
        input.QueueGamepadConnected(0, "Test Pad");
        main.ToMenu();
        if (device.StartsWith("pad")) input.QueueGamepadButtonTap(0, GamepadButton.Back);
        else if (device == "pointer") main.TapScreen();
        else input.QueueKeyTap(Key.S);
        main.Step(2);
        main.Manager.StartGameplay();
        main.SecondsUntil(() => main.Manager.active, 10f);
        main.Step();

        var stop = HintOf(Indicator.transHintStop);
        Assert.Equal(atStop, Shown(stop));

        // The stop itself, with the device named last.
        if (device.EndsWith("pad")) input.QueueGamepadButtonTap(0, GamepadButton.FaceDown);
        else input.QueueKeyTap(Key.Space);
        main.Step(3);
        Assert.False(Indicator.transHintStop.ActiveInHierarchy);
        Assert.Equal(whileTapping, Shown(HintOf(Indicator.transHintKeepTapping)));
    }

    private List<Transform> Regions()
    {
        var root = ((GeneratedPowerMeter3D)main.Manager.powerMeter3D).transRegions;
        var list = new List<Transform>();
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.ActiveSelf) list.Add(root.GetChild(i));
        return list;
    }

    private List<string> NamesShown()
    {
        var layer = main.Manager.uiMenu.Transform.Parent!.Find("Meter Labels")!;
        var names = new List<string>();
        for (int i = 0; i < layer.ChildCount; i++)
            if (layer.GetChild(i).GameObject is { ActiveSelf: true } pill && pill.Name.StartsWith("Name ", StringComparison.Ordinal)) names.Add(layer.GetChild(i).GetChild(0).GameObject.GetComponent<Label>()!.Text);
        return names;
    }

    private string OverheadNumbers()
    {
        var layer = main.Manager.uiMenu.Transform.Parent!.Find("Meter Labels")!;
        var shown = new List<string>();
        foreach (var name in new[] { "Player Overhead Number", "Opponent Overhead Number" })
            if (layer.Find(name) is { GameObject.ActiveSelf: true } pill) shown.Add(pill.GetChild(0).GameObject.GetComponent<Label>()!.Text);
        return string.Join(" ", shown);
    }

    private string ScreenNumbers() =>
        ((HealthBar2D)main.Manager.mainPlayer.healthBar).textHealth.Text + " " + ((HealthBar2D)main.Manager.botPlayer.healthBar).textHealth.Text;

    [Fact]
    public void The_colour_blind_switch_puts_square_tiled_patterns_and_names_on_the_regions_and_takes_them_off_again()
    {
        main.ToMenu();
        var settings = main.Manager.settingsManager;
        settings.Show(true);
        main.Step();
        var toggle = settings.uI.Transform.FindDeep("Colour-blind Switch")!.GameObject.GetComponent<Button>()!;
        // Off unless chosen.
        Assert.False(ColorBlindSwitch.IsOn(main.Game.Engine));
        toggle.Click();
        Assert.Equal(1, Prefs.GetInt(ColorBlindSwitch.PlayerPrefsKey));
        settings.Show(false);

        main.Manager.StartGameplay();
        main.SecondsUntil(() => main.Manager.active, 10f);
        main.Step();
        var regions = Regions();
        Assert.True(regions.Count >= 3);
        foreach (var body in regions)
        {
            var pattern = body.Find("Pattern")!.GameObject.GetComponent<MeshRenderer>()!;
            Assert.True(pattern.Visible);
            // The tiles along a region are as many as its width holds squares of the bar's height.
            var uvs = pattern.Mesh!.UVs;
            float tiles = MathF.Abs(uvs[1].X - uvs[0].X);
            Assert.Equal(2.4f / 0.2f * body.LocalScale.X, tiles, 3);
        }
        // The hand-made first layout: the widest region is the best, and it is named.
        Assert.Contains(MeterRegionLabels.BestText, NamesShown());

        // The bars over the figures carry the points the bars on screen show.
        main.Seconds(1.5f);
        Assert.Equal(ScreenNumbers(), OverheadNumbers());

        // Off again: plain colours, no names.
        Prefs.SetInt(ColorBlindSwitch.PlayerPrefsKey, 0);
        main.Step();
        Assert.Equal("", OverheadNumbers());
        Assert.All(Regions(), body => Assert.False(body.Find("Pattern")!.GameObject.GetComponent<MeshRenderer>()!.Visible));
        Assert.Empty(NamesShown());

        // On, then the stop hands the meter's place to the power bar: patterns and names go with the meter.
        Prefs.SetInt(ColorBlindSwitch.PlayerPrefsKey, 1);
        main.Step();
        Assert.NotEmpty(NamesShown());
        main.TapScreen();
        main.Seconds(1f);
        Assert.All(Regions(), body => Assert.False(body.Find("Pattern")!.GameObject.GetComponent<MeshRenderer>()!.Visible));
        Assert.Empty(NamesShown());
    }
}
