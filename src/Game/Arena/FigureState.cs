namespace Vantorel.Games.Corvane;

/// <summary>The poses a <see cref="FigureAnimator"/> can be in; each is entered by its trigger.</summary>
public enum FigureState
{
    Idle,
    Pulling,
    FallBackward,
    Cheer,
    Celebrate,
    Despair,
}
