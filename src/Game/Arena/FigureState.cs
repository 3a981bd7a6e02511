namespace Vantorel.Games.Corvane;

/// <summary>What a figure is doing: the tag of its animation state, shared by the states that play alike.</summary>
public enum FigureState
{
    Idle,
    Pulling,
    /// <summary>The fall of a winner as the rope gives, with every arena's own way of falling.</summary>
    FallBackward,
    Cheer,
    Celebrate,
    Despair,
    ShowingMuscles,
    StageIdle,
    StageSelected,
    StageShowingMuscles,
    Dance,
}
