using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>Shows the game level on the label of its own object: the prefix, then the number.</summary>
public sealed class LevelSubscriber : CounterSubscriber
{
    /// <summary>The label on the same object, found at creation.</summary>
    public Label textLevel = null!;

    protected override Label Counter { get => textLevel; set => textLevel = value; }

    protected override int Current => PlayerDataManager.Instance!.GetGameLevel();

    protected override void Listen(bool listen)
    {
        if (listen) PlayerDataManager.OnGameLevelUpdate += OnGameLevelUpdate;
        else PlayerDataManager.OnGameLevelUpdate -= OnGameLevelUpdate;
    }

    private void OnGameLevelUpdate(int level) => Show(level);
}
