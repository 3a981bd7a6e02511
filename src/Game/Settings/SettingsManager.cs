using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>Shows and hides the settings panel, which starts hidden.</summary>
public sealed class SettingsManager : Component
{
    public GameObject uI = null!;

    protected override void Awake() => uI.SetActive(false);

    public void Show(bool show) => uI.SetActive(show);
}
