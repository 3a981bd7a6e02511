using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Gives a figure the face of what it is doing: straining while it pulls, joy when it wins, a surprised fall, dizzy
/// while it is a ragdoll, sad in despair, and otherwise calm with a blink every few seconds. It swaps the head's mesh
/// for the matching one of <see cref="faces"/>; nothing else changes, so the head's outline and body stay as they are.
/// </summary>
public sealed class FigureFace : Component
{
    private const float BlinkEverySeconds = 3.2f;
    private const float BlinkSeconds = 0.13f;

    public FigureAnimator animator = null!;
    public RagdollDeath ragdoll = null!;
    public MeshRenderer head = null!;

    /// <summary>The head with each face, indexed by <see cref="FigureExpression"/>.</summary>
    public Mesh[] faces = [];

    private float blinkClock;

    public FigureExpression Expression { get; private set; }

    public static FigureExpression ExpressionOf(FigureState state, bool ragdoll) => ragdoll ? FigureExpression.Dizzy : state switch
    {
        FigureState.Pulling => FigureExpression.Strain,
        FigureState.FallBackward => FigureExpression.Surprise,
        FigureState.Cheer or FigureState.Celebrate or FigureState.ShowingMuscles or FigureState.StageSelected
            or FigureState.StageShowingMuscles or FigureState.Dance => FigureExpression.Joy,
        FigureState.Despair => FigureExpression.Sad,
        _ => FigureExpression.Calm,
    };

    // After every Awake, so the animator has drawn its offset: neighbours blink out of step, as they move.
    protected override void Start() => blinkClock = animator.CycleOffset * BlinkEverySeconds;

    protected override void Update()
    {
        var expression = ExpressionOf(animator.State, ragdoll.isRagdollOn);
        if (expression == FigureExpression.Calm)
        {
            blinkClock += Engine.Clock.DeltaTime;
            if (blinkClock >= BlinkEverySeconds) blinkClock -= BlinkEverySeconds;
            if (blinkClock < BlinkSeconds) expression = FigureExpression.Blink;
        }
        Show(expression);
    }

    private void Show(FigureExpression expression)
    {
        Expression = expression;
        int index = (int)expression;
        if (index < faces.Length && head.Mesh != faces[index]) head.Mesh = faces[index];
    }
}
