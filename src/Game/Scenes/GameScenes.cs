using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>Registers every scene of the game with its builder; the boot scene is the one a host opens first.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Boot, BootScene.Build);
        scenes.Register(Loader.MainSceneName, MainScene.Build);
        scenes.Register(Consts.Scene_CoinsReward, CoinsRewardScene.Build);
        scenes.Register(LoseScene.Name, LoseScene.Build);
    }
}
