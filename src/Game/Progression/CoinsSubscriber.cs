using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>Shows the coin balance on the label of its own object: the prefix, then the number.</summary>
public sealed class CoinsSubscriber : CounterSubscriber
{
    /// <summary>The label on the same object, found at creation.</summary>
    public Label textCoins = null!;

    protected override Label Counter { get => textCoins; set => textCoins = value; }

    protected override int Current => PlayerDataManager.Instance!.GetCoins();

    protected override void Listen(bool listen)
    {
        if (listen) PlayerDataManager.OnCoinsUpdate += OnCoinsUpdate;
        else PlayerDataManager.OnCoinsUpdate -= OnCoinsUpdate;
    }

    private void OnCoinsUpdate(int coins) => Show(coins);
}
