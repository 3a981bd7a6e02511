using Corvane.Platform.Hosting;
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
}
