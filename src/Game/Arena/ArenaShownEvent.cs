using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>A scene event raised every time its object becomes active: an arena is shown once per bout it is chosen for.</summary>
public sealed class ArenaShownEvent : Component
{
    public UiEvent onShown = new();

    protected override void OnEnable() => onShown.Invoke();
}
