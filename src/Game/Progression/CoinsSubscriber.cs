using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>Shows the coin balance on the label of its own object: the prefix, then the number.</summary>
public sealed class CoinsSubscriber : Component
{
    /// <summary>Written before the number; may be empty.</summary>
    public string textInitial = "";

    /// <summary>The label on the same object, found at creation.</summary>
    public Label textCoins = null!;

    protected override void Awake() => textCoins = GetComponent<Label>()
        ?? throw new InvalidOperationException($"{nameof(CoinsSubscriber)} on '{Name}' needs a label on its object.");

    protected override void OnEnable()
    {
        PlayerDataManager.OnCoinsUpdate += OnCoinsUpdate;
        // Catches up with whatever changed while it was not listening.
        OnCoinsUpdate(PlayerDataManager.Instance!.GetCoins());
    }

    protected override void OnDisable() => PlayerDataManager.OnCoinsUpdate -= OnCoinsUpdate;

    private void OnCoinsUpdate(int coins) =>
        textCoins.Text = textInitial.Length == 0 ? NumberText.Of(coins) : string.Format(CultureInfo.InvariantCulture, "{0}{1}", textInitial, coins);
}
