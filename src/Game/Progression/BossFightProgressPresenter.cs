using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Keeps the boss strip on the current game level and shows it where the player looks: in the menu, and on the
/// end-of-bout screen, where a won bout's step is marked. Hidden during the bout itself.
/// </summary>
public sealed class BossFightProgressPresenter : Component
{
    /// <summary>Longer than the strip's win animation, which a level raised in the same frame must not cut short.</summary>
    public const float LevelDelay = 2.5f;

    public BossFightProgressManager strip = null!;

    /// <summary>What is shown and moved: the strip's drawn part.</summary>
    public RectTransform rectStrip = null!;

    public GameObject uiMenu = null!;
    public GameObject uiFinish = null!;

    public Vector2 menuPosition;
    public Vector2 finishPosition;

    private Action? applyLevel;
    private PlayerDataManager.GameLevelUpdate? onLevel;

    protected override void Awake()
    {
        applyLevel = ApplyLevel;
        onLevel = OnGameLevelUpdate;
    }

    protected override void OnEnable() => PlayerDataManager.OnGameLevelUpdate += onLevel;

    protected override void OnDisable() => PlayerDataManager.OnGameLevelUpdate -= onLevel;

    protected override void Start() => ApplyLevel();

    protected override void Update()
    {
        bool finish = uiFinish.ActiveInHierarchy;
        bool show = finish || uiMenu.ActiveInHierarchy;
        if (rectStrip.GameObject.ActiveSelf != show) rectStrip.GameObject.SetActive(show);
        if (!show) return;
        rectStrip.AnchoredPosition = finish ? finishPosition : menuPosition;
        // The step to play breathes a little, so the eye finds it.
        float pulse = 1f + 0.07f * MathF.Sin((float)Engine.Clock.GameTime * 5f);
        var steps = strip.imageSteps;
        for (int i = 0; i < steps.Length; i++)
        {
            var rect = steps[i].RectTransform;
            rect.Scale = new Vector2(steps[i].Sprite == strip.spriteReady ? pulse : 1f);
        }
    }

    // The level rises right after the bout's result is marked; the new level is shown once that has played.
    private void OnGameLevelUpdate(int level) => Utils.DelayedCall(LevelDelay, applyLevel!);

    private void ApplyLevel()
    {
        // A delayed call outlives the scene; a strip that is gone has nothing to show.
        if (GameObject.IsDestroyed || PlayerDataManager.Instance is not { } data) return;
        strip.Setup(data.GetGameLevel());
    }
}
