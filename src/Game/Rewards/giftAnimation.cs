using Corvane.Platform.Animation2D;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

/// <summary>
/// Drives the gift box's skeleton on the end-of-bout screen: the idle tilt, the opening, and, once the opening has
/// played, the payout through <see cref="LevelFinishManager.GiftBoxOpened"/> after <see cref="delay"/> seconds.
/// </summary>
public sealed class giftAnimation : Component
{
    public string giftOpen = "open";
    public string giftTilting = "tilting";
    public float delay = 0.3f;
    public LevelFinishManager levelFinishManager = null!;

    private SkeletonGraphic? skeletonGraphic;
    private Action? trigger;

    protected override void Start() => skeletonGraphic = GetComponent<SkeletonGraphic>();

    /// <summary>Whether <see cref="tapped"/> plays an opening (whose end pays the gift); false before the first frame.</summary>
    public bool HasSkeleton => skeletonGraphic is not null;

    // Played once per end screen each: the entries are taken up again instead of made anew.
    private TrackEntry? tilting, opening;

    public void tiltting()
    {
        if (skeletonGraphic is not { } skeleton) return;
        var state = skeleton.AnimationState;
        tilting = tilting is null ? state.SetAnimation(0, giftTilting, true) : state.Replay(tilting);
    }

    public void tapped()
    {
        if (skeletonGraphic is not { } skeleton) return;
        var state = skeleton.AnimationState;
        opening = opening is null ? state.SetAnimation(0, giftOpen, false) : state.Replay(opening);
    }

    /// <summary>Bound to the opening's closing event.</summary>
    public void startAnimation() => Invoke(trigger ??= animationTrigger, delay);

    public void animationTrigger() => levelFinishManager.GiftBoxOpened();
}
