using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The boss strip: five steps, one per level of the current group of five, the last one the boss. Each step has its
/// image, a check mark shown by its alpha and a dash to the next step shown by its fill.
/// </summary>
public sealed class BossFightProgressManager : Component
{
    private const int LastStep = 4;

    public Sprite spriteNotReady = null!;
    public Sprite spriteReady = null!;
    public Sprite spritePass = null!;

    public Image[] imageSteps = [];
    public Image[] imageChecks = [];
    public Image[] imageDashes = [];

    /// <summary>The step of the current level, 0 to 4; only <see cref="Setup"/> moves it.</summary>
    public int currentProgressStep;

    /// <summary>Shows the strip for <paramref name="level"/>: the steps before its own passed, its own ready.</summary>
    public void Setup(int level)
    {
        int inGroup = level % 5;
        currentProgressStep = inGroup == 0 ? LastStep : inGroup - 1;
        for (int i = 0; i < imageSteps.Length; i++)
        {
            imageSteps[i].Sprite = i < currentProgressStep ? spritePass : i == currentProgressStep ? spriteReady : spriteNotReady;
        }
        for (int i = 0; i < imageDashes.Length; i++) imageDashes[i].DOFillAmount(i < currentProgressStep ? 1f : 0f, 0f);
        for (int i = 0; i < imageChecks.Length; i++) imageChecks[i].DOFade(i < currentProgressStep ? 1f : 0f, 0f);
    }

    /// <summary>
    /// Marks the current step won: it passes at once, its check flashes in, its dash fills toward the next step, which
    /// turns ready. A lost bout and a won boss step change nothing.
    /// </summary>
    public void SetWinState(bool mainWin)
    {
        if (!mainWin || currentProgressStep == LastStep) return;
        int step = currentProgressStep;
        imageSteps[step].Sprite = spritePass;
        imageChecks[step].DOFade(1f, 0.5f).SetEase(Ease.Flash).SetDelay(0.5f);
        imageDashes[step].DOFillAmount(1f, 1f).SetEase(Ease.OutBack).SetDelay(1f);
        if (step == LastStep - 1) return;
        stepTurningReady = step + 1;
        Utils.DelayedCall(2f, turnReady ??= TurnReady);
    }

    private int stepTurningReady;
    private Action? turnReady;

    private void TurnReady() => imageSteps[stepTurningReady].Sprite = spriteReady;
}
