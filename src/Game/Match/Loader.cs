using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

/// <summary>The boot scene's only component: hands over to "Main" a second after start.</summary>
public sealed class Loader : Component
{
    public const float DelaySeconds = 1f;

    protected override void Start() => Invoke(GameLoader, DelaySeconds);

    private void GameLoader() => Engine.Scenes.LoadScene(Consts.Scene_Main);
}
