using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>
/// Carries a prize to <see cref="rewardTargetPosition"/>, plays its "Get reward" state, lights the glow and flares,
/// and stays up until <see cref="Hide"/> puts the prize back where it came from and reports the close.
/// </summary>
public sealed class RewardWindow : Component
{
    public readonly UiEvent onShown = new();
    public readonly UiEvent onRewardAnimation = new();
    public RectTransform rewardTargetPosition = null!;
    public float moveDuration = 0.5f;
    public float animationDuration = 0.25f;
    public CanvasGroup group = null!;
    public CanvasGroup shineGroup = null!;
    public float shineGroupAppearDuration = 0.5f;
    public GameObject? flares;
    public GameObject? rewardObject;
    public Vector2 initialRewardPosition;
    public float initialRewardRotation;
    public Vector2 initialRewardScale;
    public Transform? initialRewardObjectParent;
    public Action? onComplete;

    private RoutineHandle show;

    /// <summary>From <see cref="ShowReward"/> until <see cref="Hide"/>.</summary>
    public bool IsOpen { get; private set; }

    public bool IsShowing => show.IsRunning;

    /// <summary>Shows a prize; ignored while a show is running.</summary>
    public void ShowReward(GameObject reward, Action? completed)
    {
        if (show.IsRunning) return;
        onShown.Invoke();
        rewardObject = reward;
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
        onComplete = completed;
        IsOpen = true;
        show = StartRoutine(OnShow());
    }

    private IEnumerator<Wait> OnShow()
    {
        flares?.SetActive(false);
        var prize = rewardObject!.GetComponent<RectTransform>()!;
        initialRewardObjectParent = prize.Transform.Parent;
        initialRewardScale = prize.Scale;
        prize.SetParentKeepingPlacement(Transform);
        prize.Transform.SetSiblingIndex(rewardTargetPosition.Transform.GetSiblingIndex() + 1);
        initialRewardPosition = prize.CanvasPosition;
        initialRewardRotation = prize.CanvasRotation;
        var fromScale = prize.Scale;

        var target = rewardTargetPosition.CanvasPosition;
        float targetTurn = rewardTargetPosition.CanvasRotation;
        var targetScale = rewardTargetPosition.Scale;
        float r = 0f;
        while (r < 1f)
        {
            r += moveDuration > 0f ? Engine.Clock.DeltaTime / moveDuration : 1f;
            float t = Math.Clamp(r, 0f, 1f);
            prize.CanvasPosition = Vector2.Lerp(initialRewardPosition, target, t);
            prize.CanvasRotation = LerpAngle(initialRewardRotation, targetTurn, t);
            prize.Scale = Vector2.Lerp(fromScale, targetScale, t);
            yield return Wait.Frame;
        }

        onRewardAnimation.Invoke();
        rewardObject.GetComponent<Animator>()?.Play("Get reward");
        yield return Wait.Seconds(animationDuration);

        flares?.SetActive(true);
        yield return Wait.For(ChangeVisibility(shineGroup, shineGroupAppearDuration, true));
    }

    /// <summary>The shortest way round, as a spherical interpolation of two turns in the plane takes.</summary>
    private static float LerpAngle(float from, float to, float t)
    {
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * t;
    }

    private IEnumerator<Wait> ChangeVisibility(CanvasGroup target, float durationSeconds, bool visible)
    {
        target.BlocksRaycasts = visible;
        float r = 0f;
        while (r < 1f && durationSeconds > 0f)
        {
            r += Engine.Clock.DeltaTime / durationSeconds;
            target.Alpha = visible ? Math.Min(r, 1f) : 1f - Math.Min(r, 1f);
            yield return Wait.Frame;
        }
        target.Alpha = visible ? 1f : 0f;
    }

    /// <summary>Closes the window, puts the prize back and reports the close.</summary>
    /// <exception cref="InvalidOperationException">Nothing has been shown yet.</exception>
    /// <remarks>Closing a window already closed does nothing.</remarks>
    public void Hide()
    {
        if (rewardObject is null || initialRewardObjectParent is null)
            throw new InvalidOperationException($"{this}: a reward window is closed only after it has shown a prize.");
        // A second press of the close control in the same frame finds it closed.
        if (!IsOpen) return;
        show.Stop();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // At once: a fade of no duration sets the end alpha on its first step.
        var instant = ChangeVisibility(shineGroup, 0f, false);
        while (instant.MoveNext()) { }
        var prize = rewardObject.GetComponent<RectTransform>()!;
        prize.SetParentKeepingPlacement(initialRewardObjectParent);
        prize.CanvasPosition = initialRewardPosition;
        prize.CanvasRotation = initialRewardRotation;
        prize.Scale = initialRewardScale;
        rewardObject.GetComponent<Animator>()?.Play("Idle");
        IsOpen = false;
        var done = onComplete;
        onComplete = null;
        done?.Invoke();
    }
}
