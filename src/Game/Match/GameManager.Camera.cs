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

    private RenderQualityManager? renderQuality;

    private void CollectUnderCover()
    {
        if (renderQuality is null)
        {
            var root = uiPlayersBar.Transform;
            while (root.Parent is not null) root = root.Parent;
            renderQuality = root.GameObject.GetComponentInChildren<RenderQualityManager>(includeInactive: true);
        }
        CoverCollection.Run(Engine.Backend, handBack: Engine.Backend.HasWindow, trim: renderQuality is not { IsMeasuring: true });
    }

    private bool InFloatingIslands => nextEnviroKey == FloatingIslandsKey;

    private OpeningRoutine? opening;
    private RoutineHandle openingRun;

    /// <summary>The opening: the cover over the old bout (unless first), the next bout built, the cover lifted, the menu.</summary>
    private void StartOpening(bool first)
    {
        // A run still going keeps its object; the new one gets its own.
        var routine = opening is null || openingRun.IsRunning ? new OpeningRoutine(this) : opening;
        opening ??= routine;
        routine.first = first;
        openingRun = StartRoutine(routine.Restart());
    }

    private sealed class OpeningRoutine(GameManager game) : KeptRoutine
    {
        public bool first;

        public override bool MoveNext()
        {
            switch (Stage)
            {
                case 0:
                    if (!first)
                    {
                        game.canvasGroupLoading.DOFade(1f, CoverFadeSeconds).SetEase(Ease.Flash);
                        return WaitThen(Wait.Seconds(CoverFadeSeconds), 1);
                    }
                    goto case 1;
                case 1:
                {
                    game.PrepareBout();
                    game.twoPlayerMatch?.BoutPrepared();
                    // The cover hides the new bout: its first draw, the new figures' and arena's, waits for a frame of
                    // its own, and the last bout's garbage is collected in a later one.
                    Camera.Main?.SkipDrawThisFrame();
                    game.Invoke(game.collectUnderCover ??= game.CollectUnderCover, CollectionDelaySeconds);

                    var start = game.InFloatingIslands ? game.transStartPosition_FloatingIsland : game.transStartPosition;
                    game.transCamera.DOMove(start.Position, 0f);
                    game.transCamera.DORotate(start.EulerAngles, 0f);
                    return WaitThen(Wait.Seconds(1f), 2);
                }
                case 2:
                    game.canvasGroupLoading.DOFade(0f, CoverFadeSeconds).SetEase(Ease.Flash);
                    return WaitThen(Wait.Seconds(CoverFadeSeconds), 3);
                case 3:
                    // Two players go straight to their bout: there is no menu between the bouts of a match.
                    if (game.twoPlayerMatch is not null)
                    {
                        game.uiPlayersBar.SetActive(true);
                        game.StartFlightToPlay();
                        return Done();
                    }
                    game.uiMenu.SetActive(true);
                    game.upgradesManager.Show(true);
                    game.uiPlayersBar.SetActive(true);
                    return Done();
                default:
                    return false;
            }
        }
    }

    /// <summary>True from the play control until the bout starts: the flight that a pause can hold too.</summary>
    public bool IsFlyingToPlay { get; private set; }

    private FlightToPlayRoutine? flightToPlay;
    private RoutineHandle flightToPlayRun;

    private void StartFlightToPlay()
    {
        var routine = flightToPlay is null || flightToPlayRun.IsRunning ? new FlightToPlayRoutine(this) : flightToPlay;
        flightToPlay ??= routine;
        flightToPlayRun = StartRoutine(routine.Restart());
    }

    /// <summary>The flight from the menu to play: a zoom in and out (but over the floating islands), then the bout starts.</summary>
    private sealed class FlightToPlayRoutine(GameManager game) : KeptRoutine
    {
        public override bool MoveNext()
        {
            switch (Stage)
            {
                case 0:
                    game.IsFlyingToPlay = true;
                    if (!game.InFloatingIslands)
                    {
                        game.zoomedCamera = Camera.Main;
                        if (game.zoomedCamera is not null)
                        {
                            game.zoomedCamera.FieldOfView = WideFieldOfView;
                            Tweens.To(game.getFieldOfView ??= game.GetFieldOfView, game.setFieldOfView ??= game.SetFieldOfView, ZoomedFieldOfView, 1f);
                        }
                        return WaitThen(Wait.Seconds(1f), 1);
                    }
                    game.FlyCamera(game.transGameplayPos, game.posDuration);
                    goto case 3;
                case 1:
                    if (game.zoomedCamera is not null) Tweens.To(game.getFieldOfView ??= game.GetFieldOfView, game.setFieldOfView ??= game.SetFieldOfView, WideFieldOfView, game.posDuration);
                    game.FlyCamera(game.transGameplayPos, game.posDuration);
                    return WaitThen(Wait.Seconds(game.posDuration), 3);
                case 3:
                    for (int i = 0; i < game.gameplayObjects.Count; i++) game.gameplayObjects[i].SetActive(true);
                    return WaitThen(Wait.Seconds(0.5f), 4);
                case 4:
                    game.IsFlyingToPlay = false;
                    game.active = true;
                    game.powerMeter3D.Activate(true);
                    game.mainPlayer.Activate(true);
                    game.mainPlayer.Pull();
                    game.botPlayer.Pull();
                    return Done();
                default:
                    return false;
            }
        }
    }

    private FinishRoutine? finish;
    private RoutineHandle finishRun;

    private void StartFinish(bool winner)
    {
        var routine = finish is null || finishRun.IsRunning ? new FinishRoutine(this) : finish;
        finish ??= routine;
        routine.winner = winner;
        routine.rehearsal = false;
        finishRun = StartRoutine(routine.Restart());
    }

    /// <summary>Compiles the finish's steps now, behind the loading cover, rather than at the first bout's end.</summary>
    private void RehearseFinish()
    {
        var steps = new FinishRoutine(this) { rehearsal = true };
        steps.MoveNext();
        _ = steps.Current;
    }

    /// <summary>The closing: the winners' cheer, the sounds, the close-up, then the result handed over.</summary>
    private sealed class FinishRoutine(GameManager game) : KeptRoutine
    {
        public bool winner;

        /// <summary>True to run the first stage with nothing moved: a routine's steps are compiled at their first call,
        /// and behind the loading cover that costs nothing seen.</summary>
        public bool rehearsal;

        private bool cheer;
        private float duration;

        public override bool MoveNext()
        {
            switch (Stage)
            {
                case 0:
                {
                    if (rehearsal) return Done();
                    for (int i = 0; i < game.gameplayObjects.Count; i++) game.gameplayObjects[i].SetActive(false);
                    game.uiPlayersBar.SetActive(false);
                    game.winEffectPlayer.SetActive(winner);
                    // With two players either side may be the winner to celebrate.
                    cheer = winner || game.twoPlayerMatch is not null;
                    if (game.twoPlayerMatch is not null) game.winEffectOpponent.SetActive(!winner);
                    game.transPlayers.DOLocalMoveX(0f, ShakeLegSeconds);
                    return WaitThen(Wait.Seconds(FinishBeatSeconds), 1);
                }
                case 1:
                    if (cheer)
                    {
                        for (int i = 0; i < game.audioSourceWin.Count; i++) game.audioSourceWin[i].Play();
                    }
                    else if (game.audioClipLose.Count > 0)
                    {
                        game.audioSourceLose.Clip = game.audioClipLose.RandomItem();
                        game.audioSourceLose.Play();
                    }
                    return WaitThen(Wait.Seconds(FinishBeatSeconds), 2);
                case 2:
                    // Read once: a change of the duration during the close-up must not alter the waits below.
                    duration = game.posDuration;
                    if (cheer && game.audioSourceDance.Count > 0) game.audioSourceDance.RandomItem().Play();
                    game.FlyCamera(winner ? game.transCloseUpLocalPos : game.transCloseUpOpponentPos, duration);
                    return WaitThen(Wait.Seconds(duration * 0.5f), 3);
                case 3:
                    return WaitThen(Wait.Seconds(duration * 0.5f + FinishBeatSeconds), 4);
                case 4:
                    if (game.twoPlayerMatch is { } match) match.HandOver();
                    else game.HandOverResult(winner);
                    return Done();
                default:
                    return false;
            }
        }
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
