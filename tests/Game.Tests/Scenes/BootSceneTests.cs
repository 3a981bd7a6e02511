/*
 * Steps a headless host through the boot scene and checks its state before and after the hand-over
 * to Main. Each test registers the game's scenes, loads the boot scene at once and then counts
 * frames. The boot scene must still be active after 59 steps and Main after 61, so what is checked
 * at 50 steps was done while booting.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Imaging;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

public sealed class BootSceneTests
{
    [Fact]
    public void The_boot_scene_hands_over_to_main_one_second_after_start()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes, GameHost.SceneOptions);
        host.Engine.Scenes.LoadNow(Consts.Scene_Boot);

        host.Step(59);
        Assert.Equal(Consts.Scene_Boot, host.Engine.Scenes.ActiveScene!.Name);
        host.Step(2);
        Assert.Equal("Main", host.Engine.Scenes.ActiveScene!.Name);
        Assert.Null(host.Engine.Scenes.GetScene(Consts.Scene_Boot));
    }

    [Fact]
    public void The_boot_second_draws_the_icons_of_main_before_it_hands_over()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes, GameHost.SceneOptions);
        host.Engine.Scenes.LoadNow(Consts.Scene_Boot);
        var icons = IconFactory.For(host.Engine);
        // Nothing may be drawn at the start, or finding the icons drawn later would not show that
        // the boot steps did it.
        Assert.DoesNotContain(IconFactory.Names, icons.IsDrawn);

        host.Step(50);

        Assert.Equal(Consts.Scene_Boot, host.Engine.Scenes.ActiveScene!.Name);
        Assert.All(IconFactory.Names, name => Assert.True(icons.IsDrawn(name), name));
        // No window to show them: their pictures wait until someone reads them.
        Assert.All(IconFactory.Names, name => Assert.False(icons.Get(name).Texture.HasPixels, name));
    }

    [Fact]
    public void The_boot_second_prepares_drawing_and_builds_main_ahead_and_nothing_of_main_runs_before_the_hand_over()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes, GameHost.SceneOptions);
        host.Engine.Scenes.LoadNow(Consts.Scene_Boot);

        host.Step(50);

        Assert.True(host.Backend.DrawingPrepared);
        // The scene must already be built but not yet listed among the loaded ones, so GetScene
        // still gives null.
        var main = host.Engine.Scenes.Prepare(Consts.Scene_Main)!;
        Assert.True(main.IsBuilt);
        Assert.Null(host.Engine.Scenes.GetScene(Consts.Scene_Main));
        var manager = main.Scene.Find("Game Manager")!.GetComponent<GameManager>()!;
        Assert.False(manager.IsActiveAndEnabled);

        // 50 and 11 steps make 61, just past the hand-over. The scene built ahead must itself
        // become active, not a second copy.
        host.Step(11);

        Assert.Same(main.Scene, host.Engine.Scenes.ActiveScene);
        Assert.True(manager.IsActiveAndEnabled);
        Assert.True(host.Engine.Log.Contains(LogLevel.Info, "Scene \"Main\" loaded."));
    }
}
