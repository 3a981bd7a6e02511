using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A crocodile patrolling the water on its local x: it crosses, dives, turns about and surfaces, over and over, from
/// the moment it is enabled until it lunges (<see cref="Swing"/>) or is disabled. Enabling again restarts it surfaced
/// on the positive side.
/// </summary>
public sealed class CrocodileController : Component
{
    private static readonly Vector3 FacingNegative = new(0f, 180f, 0f);

    /// <summary>Half the patrol range on local x; the sign is the side the crocodile is on.</summary>
    public float movementEdgeX;

    /// <summary>Half the vertical range on local y: positive surfaced, negative dived.</summary>
    public float movementEdgeY;

    public float movementDurationX = 2.5f;
    public float movementDurationY = 0.5f;
    public Transform transCrocodile = null!;
    public CrocodileAnimator animatorCrocodile = null!;

    /// <summary>Which way the crocodile faces after its next turn.</summary>
    public bool shiftRotaion;

    /// <summary>Set once the crocodile has lunged; ends the patrol.</summary>
    public bool isSwinging;

    private RoutineHandle patrol;

    protected override void OnEnable()
    {
        animatorCrocodile.SetTrigger(CrocodileAnimator.TriggerReset);
        isSwinging = false;
        movementEdgeX = MathF.Abs(movementEdgeX);
        movementEdgeY = MathF.Abs(movementEdgeY);
        // Moves left running by an earlier patrol would fight the new one.
        Tweens.Stop(transCrocodile);
        transCrocodile.LocalPosition = new Vector3(movementEdgeX, movementEdgeY, transCrocodile.LocalPosition.Z);
        shiftRotaion = false;
        transCrocodile.LocalEulerAngles = FacingNegative;
        patrol = StartRoutine(Patrol());
    }

    /// <summary>The lunge: the patrol ends, the current move jumps to its end and the crocodile sinks in 0.25 s.</summary>
    public void Swing()
    {
        isSwinging = true;
        patrol.Stop();
        Tweens.Stop(transCrocodile, complete: true);
        transCrocodile.DOLocalMoveY(-MathF.Abs(movementEdgeY), 0.25f);
    }

    private IEnumerator<Wait> Patrol()
    {
        while (!isSwinging)
        {
            movementEdgeX = -movementEdgeX;
            transCrocodile.DOLocalMoveX(movementEdgeX, movementDurationX);
            yield return Wait.Seconds(movementDurationX);

            movementEdgeY = -movementEdgeY;
            transCrocodile.DOLocalMoveY(movementEdgeY, movementDurationY);
            yield return Wait.Seconds(movementDurationY);

            transCrocodile.LocalEulerAngles = shiftRotaion ? FacingNegative : Vector3.Zero;
            shiftRotaion = !shiftRotaion;
            movementEdgeY = -movementEdgeY;
            transCrocodile.DOLocalMoveY(movementEdgeY, movementDurationY);
            yield return Wait.Seconds(movementDurationY);
        }
    }
}
