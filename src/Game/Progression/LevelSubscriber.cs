using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>Shows the game level on the label of its own object: the prefix, then the number.</summary>
public sealed class LevelSubscriber : Component
{
    /// <summary>Written before the number; may be empty.</summary>
    public string textInitial = "";

    /// <summary>The label on the same object, found at creation.</summary>
    public Label textLevel = null!;

    protected override void Awake() => textLevel = GetComponent<Label>()
        ?? throw new InvalidOperationException($"{nameof(LevelSubscriber)} on '{Name}' needs a label on its object.");

    protected override void OnEnable()
    {
        PlayerDataManager.OnGameLevelUpdate += OnGameLevelUpdate;
        // Catches up with whatever changed while it was not listening.
        OnGameLevelUpdate(PlayerDataManager.Instance!.GetGameLevel());
    }

    protected override void OnDisable() => PlayerDataManager.OnGameLevelUpdate -= OnGameLevelUpdate;

    private void OnGameLevelUpdate(int level) =>
        textLevel.Text = textInitial.Length == 0 ? NumberText.Of(level) : string.Format(CultureInfo.InvariantCulture, "{0}{1}", textInitial, level);
}
