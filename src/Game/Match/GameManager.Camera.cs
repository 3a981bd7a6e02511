using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Corvane.Platform.Tweening;

namespace Vantorel.Games.Corvane;

// The bout's timing and presentation: opening, flight to play, closing close-up, and the pull shake.
public sealed partial class GameManager
{
    private const string FloatingIslandsKey = "enviro_floatingislands";
    private const float CoverFadeSeconds = 0.5f;
    private const float ShakeOffset = 0.05f;
    private const float ShakeLegSeconds = 0.25f;
    // Each beat of the closing: the winners' cheer, the sounds, and the hold on the close-up.
    private const float FinishBeatSeconds = 2.5f;
    // The opening zooms in from the wide view and widens again on the flight to play.
    private const float WideFieldOfView = 90f;
    private const float ZoomedFieldOfView = 60f;

    private bool mainPulling;
    private Action? shakeFollowUp;
    private Action? collectUnderCover;

    /// <summary>From the bout's preparation to the full collection, well inside the second the cover stays opaque.</summary>
    private const float CollectionDelaySeconds = 0.25f;

    private void CollectUnderCover() => CoverCollection.Run(Engine.Backend);

    private bool InFloatingIslands => nextEnviroKey == FloatingIslandsKey;

    private IEnumerator<Wait> MovingCameraStart(bool first)
    {
        if (!first)
        {
            canvasGroupLoading.DOFade(1f, CoverFadeSeconds).SetEase(Ease.Flash);
            yield return Wait.Seconds(CoverFadeSeconds);
        }

        PrepareBout();
        twoPlayerMatch?.BoutPrepared();
        // The cover hides the new bout: its first draw, the new figures' and arena's, waits for a frame of its own, and
        // the last bout's garbage is collected in a later one.
        Camera.Main?.SkipDrawThisFrame();
        Invoke(collectUnderCover ??= CollectUnderCover, CollectionDelaySeconds);

        var start = InFloatingIslands ? transStartPosition_FloatingIsland : transStartPosition;
        transCamera.DOMove(start.Position, 0f);
        transCamera.DORotate(start.EulerAngles, 0f);
        yield return Wait.Seconds(1f);

        canvasGroupLoading.DOFade(0f, CoverFadeSeconds).SetEase(Ease.Flash);
        yield return Wait.Seconds(CoverFadeSeconds);

        // Two players go straight to their bout: there is no menu between the bouts of a match.
        if (twoPlayerMatch is not null)
        {
            uiPlayersBar.SetActive(true);
            StartRoutine(MovingCameraGameplay());
            yield break;
        }
        uiMenu.SetActive(true);
        upgradesManager.Show(true);
        uiPlayersBar.SetActive(true);
    }

    /// <summary>True from the play control until the bout starts: the flight that a pause can hold too.</summary>
    public bool IsFlyingToPlay { get; private set; }

    private IEnumerator<Wait> MovingCameraGameplay()
    {
        IsFlyingToPlay = true;
        if (!InFloatingIslands)
        {
            zoomedCamera = Camera.Main;
            if (zoomedCamera is not null)
            {
                zoomedCamera.FieldOfView = WideFieldOfView;
                Tweens.To(getFieldOfView ??= GetFieldOfView, setFieldOfView ??= SetFieldOfView, ZoomedFieldOfView, 1f);
            }
            yield return Wait.Seconds(1f);

            if (zoomedCamera is not null) Tweens.To(getFieldOfView ??= GetFieldOfView, setFieldOfView ??= SetFieldOfView, WideFieldOfView, posDuration);
            FlyCamera(transGameplayPos, posDuration);
            yield return Wait.Seconds(posDuration);
        }
        else
        {
            FlyCamera(transGameplayPos, posDuration);
        }

        for (int i = 0; i < gameplayObjects.Count; i++) gameplayObjects[i].SetActive(true);
        yield return Wait.Seconds(0.5f);

        IsFlyingToPlay = false;
        active = true;
        powerMeter3D.Activate(true);
        mainPlayer.Activate(true);
        mainPlayer.Pull();
        botPlayer.Pull();
    }

    /// <param name="rehearsal">True to run the first step with nothing moved: a routine's steps are compiled at their
    /// first call, and behind the loading cover that costs nothing seen.</param>
    private IEnumerator<Wait> MovingCameraFinish(bool winner, bool rehearsal = false)
    {
        if (rehearsal) yield break;
        for (int i = 0; i < gameplayObjects.Count; i++) gameplayObjects[i].SetActive(false);
        uiPlayersBar.SetActive(false);
        winEffectPlayer.SetActive(winner);
        // With two players either side may be the winner to celebrate.
        bool cheer = winner || twoPlayerMatch is not null;
        if (twoPlayerMatch is not null) winEffectOpponent.SetActive(!winner);
        transPlayers.DOLocalMoveX(0f, ShakeLegSeconds);
        yield return Wait.Seconds(FinishBeatSeconds);

        if (cheer)
        {
            for (int i = 0; i < audioSourceWin.Count; i++) audioSourceWin[i].Play();
        }
        else if (audioClipLose.Count > 0)
        {
            audioSourceLose.Clip = audioClipLose.RandomItem();
            audioSourceLose.Play();
        }
        yield return Wait.Seconds(FinishBeatSeconds);

        // Read once: a change of the duration during the close-up must not alter the waits below.
        float duration = posDuration;
        if (cheer && audioSourceDance.Count > 0) audioSourceDance.RandomItem().Play();
        FlyCamera(winner ? transCloseUpLocalPos : transCloseUpOpponentPos, duration);
        yield return Wait.Seconds(duration * 0.5f);
        yield return Wait.Seconds(duration * 0.5f + FinishBeatSeconds);

        if (twoPlayerMatch is { } match) match.HandOver();
        else HandOverResult(winner);
    }

    /// <summary>Compiles the finish's steps now, behind the loading cover, rather than at the first bout's end.</summary>
    private void RehearseFinish()
    {
        using var steps = MovingCameraFinish(false, rehearsal: true);
        steps.MoveNext();
        _ = steps.Current;
    }

    private IEnumerator<Wait> FakePulling()
    {
        shakeFollowUp = ShakeBack;
        while (true)
        {
            while (!active) yield return Wait.Frame;

            float mainHealth = mainPlayer.GetHealth();
            float botHealth = botPlayer.GetHealth();
            if (mainHealth != botHealth)
            {
                mainPulling = mainHealth > botHealth;
                transPlayers.DOLocalMoveX(mainPulling ? -ShakeOffset : ShakeOffset, ShakeLegSeconds).SetEase(Ease.Linear).OnComplete(shakeFollowUp);
                if (mainPulling) Haptics.Current.PlayContinuous(0.5f, 0.75f, 1f);
                else Haptics.Current.PlayContinuous(0.25f, 0.5f, 1f);
            }
            yield return Wait.Seconds(1f);
        }
    }

    private void ShakeBack()
    {
        // A bout that ended during the first leg is being recentred by the closing routine; moving out would undo it.
        if (!active) return;
        transPlayers.DOLocalMoveX(mainPulling ? ShakeOffset : -ShakeOffset, ShakeLegSeconds).SetEase(Ease.Linear);
    }

    // The camera of the flight to play; the zoom's delegates are made once and read it, so a zoom allocates nothing.
    private Camera? zoomedCamera;
    private Func<float>? getFieldOfView;
    private Action<float>? setFieldOfView;

    private float GetFieldOfView() => zoomedCamera?.FieldOfView ?? WideFieldOfView;

    private void SetFieldOfView(float degrees)
    {
        if (zoomedCamera is not null) zoomedCamera.FieldOfView = degrees;
    }

    private void FlyCamera(Transform anchor, float durationSeconds)
    {
        transCamera.DOMove(anchor.Position, durationSeconds).SetEase(Ease.InOutFlash);
        transCamera.DORotate(anchor.EulerAngles, durationSeconds).SetEase(Ease.InOutFlash);
    }
}
