using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The boss progress strip. For now it only keeps the result of the last bout; it shows nothing.</summary>
public sealed class BossFightProgressManager : Component
{
    /// <summary>Whether the player won the last bout; null before the first one ends.</summary>
    public bool? LastBoutWon { get; private set; }

    public void SetWinState(bool mainWin) => LastBoutWon = mainWin;
}
