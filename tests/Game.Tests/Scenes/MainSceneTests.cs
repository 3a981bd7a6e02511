/*
 * Drives the settings panel of the real "Main" by tapping objects by name, as a player would. The
 * constructor runs before each test and leaves the menu up with no reward panel over it, and
 * Dispose ends that test's own game. The tests then check stored preferences, the active state of
 * objects and the simulated ad network, so they depend on the scene's object names.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

public sealed class MainSceneTests : IDisposable
{
    private readonly GameHost game = new();

    public MainSceneTests()
    {
        // No daily reward comes ready and opens its panel over the menu, whatever answers on this machine.
        Corvane.Platform.Sdk.WebRequests.Install(game.Engine, Rewards.FixedTimeService.Refusing());
        // Scenes must be registered before LoadNow can find "Main" by name.
        game.RegisterScenes();
        game.Engine.Scenes.LoadNow("Main");
        // Past the opening: the cover has faded and the menu is up.
        game.Step(150);
        // A fresh install's first daily reward opens its panel over the menu; the player closes it first.
        if (GameManager.Instance!.levelFinishManager.dailyRewardsManager is { holder.ActiveSelf: true } daily)
        {
            // The steps after the close let the panel go before a test taps what lay under it.
            daily.CloseButton();
            game.Step(60);
        }
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Throws with the missing name, so a renamed object fails clearly instead of as a null
    /// reference later on.
    /// </summary>
    private GameObject Find(string name) => game.Engine.Scenes.ActiveScene!.Find(name) ?? throw new InvalidOperationException(name + " not found");

    [Fact]
    public void The_gear_opens_the_settings_panel_whose_switches_store_their_state_and_the_cross_closes_it()
    {
        var panel = Find("Settings Panel");
        Assert.False(panel.ActiveSelf);

        game.Host.Tap("Button Settings");
        Assert.True(panel.ActiveSelf);

        game.Host.Tap("Sound Switch");
        // The fallback is 1, so reading 0 proves that the tap wrote the key.
        Assert.Equal(0, game.Engine.Preferences.GetInt(SfxSwitch.PlayerPrefsKey, 1));
        Assert.False(Find("Sound Switch").Transform.Find("Visual/On")!.GameObject.ActiveSelf);
        game.Host.Tap("Vibration Switch");
        Assert.Equal(0, game.Engine.Preferences.GetInt(VibrationSwitch.PlayerPrefsKey, 1));

        game.Host.Tap("Button Close");
        Assert.False(panel.ActiveSelf);
    }
    [Fact]
    public void The_ad_debugger_is_reached_from_the_settings_diagnostics_row_and_not_from_the_menu()
    {
        var debugger = Find("Button Ads Debugger");
        var panel = Find("Settings Panel");
        Assert.True(debugger.Transform.IsChildOf(panel.Transform));
        Assert.Equal("Diagnostics Row", debugger.Transform.Parent!.GameObject.Name);
        // ActiveInHierarchy also takes in the parents, so a closed settings panel hides the button
        // whatever the button's own flag says.
        Assert.False(debugger.ActiveInHierarchy);
        Assert.Equal("Diagnostics", Find("Diagnostics Label").GetComponent<Label>()!.Text);

        game.Host.Tap("Button Settings");
        // The cast makes the test fail at once if another ad network is current.
        var network = (Corvane.Platform.Sdk.Ads.SimulatedAdNetwork)Corvane.Platform.Sdk.Ads.Ads.Current;
        Assert.False(network.IsDebuggerOpen);
        game.Host.Tap("Button Ads Debugger");
        Assert.True(network.IsDebuggerOpen);
    }
}
