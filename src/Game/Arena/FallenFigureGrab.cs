using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Hands the pointer to <see cref="drag"/> from the end of a bout until the next screen: the player can grab the fallen
/// figures with the mouse or a finger and fling them. A press, hold and release make one grab.
/// </summary>
public sealed class FallenFigureGrab : Component
{
    public DragRigidbody drag = null!;

    /// <summary>The screen that follows a bout; once it shows, the grab ends until the next bout's end.</summary>
    public GameObject nextScreen = null!;

    private Action<bool>? ended;

    /// <summary>True between a bout's end and the next screen.</summary>
    public bool Armed { get; private set; }

    protected override void OnEnable() => GameManager.OnBoutEnded += ended ??= _ => Armed = true;

    protected override void OnDisable()
    {
        GameManager.OnBoutEnded -= ended;
        Disarm();
    }

    protected override void Update()
    {
        if (!Armed) return;
        if (nextScreen.ActiveInHierarchy || GameManager.Instance is { active: true })
        {
            Disarm();
            return;
        }
        var input = Input.State;
        var pointer = input.PointerPosition;
        if (input.PointerPressedThisFrame) drag.HandleInputBegin(pointer);
        if (drag.jointTrans is null) return;
        if (input.PointerHeld) drag.HandleInput(pointer);
        if (input.PointerReleasedThisFrame) drag.HandleInputEnd(pointer);
    }

    private void Disarm()
    {
        Armed = false;
        drag.HandleInputEnd(Input.State.PointerPosition);
    }
}
