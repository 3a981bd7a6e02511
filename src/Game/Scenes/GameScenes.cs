using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>Registers every scene of the game with its builder; the boot scene is the one a host opens first.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes, GameSceneOptions? options = null)
    {
        options ??= new GameSceneOptions();
        scenes.Register(Consts.Scene_Boot, BootScene.Build);
        scenes.RegisterInPieces(Consts.Scene_Main, scene => MainScene.Build(scene, options));
        scenes.RegisterKept(Consts.Scene_CoinsReward, CoinsRewardScene.Build, CoinsRewardScene.Rewind);
        scenes.Register(Consts.Scene_Lose, LoseScene.Build);
    }
}
