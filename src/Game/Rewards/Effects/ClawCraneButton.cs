using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>A control that fires as the pointer goes down on it, at most once a frame, and springs back the next frame.</summary>
public sealed class ClawCraneButton : Component, IPointerDownHandler
{
    public Animator? animator;
    public readonly UiEvent onClick = new();

    private RoutineHandle release;

    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>What a pointer going down on it does.</summary>
    public void Press()
    {
        if (release.IsRunning) return;
        animator?.SetTrigger("Pressed");
        onClick.Invoke();
        release = StartRoutine(Back());
    }

    private IEnumerator<Wait> Back()
    {
        yield return Wait.Frame;
        animator?.SetTrigger("Normal");
        release = default;
    }
}
