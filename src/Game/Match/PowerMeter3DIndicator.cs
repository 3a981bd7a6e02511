using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Corvane.Platform.Tweening;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Slides along the meter and learns the region under it from the region bodies it overlaps. The first tap of a bout
/// stops it and locks that region; every later tap is a pull, announced through <see cref="OnTap"/>.
/// </summary>
/// <remarks>
/// Needs a <see cref="Rigidbody"/> on its own object and a trigger collider that overlaps the region bodies. The arrows
/// are meshes whose material blinks: each arrow needs a transparent material of its own.
/// </remarks>
public sealed class PowerMeter3DIndicator : Component, ITriggerStayHandler
{
    /// <summary>Raised on every pull tap with the locked region; never with <see cref="PowerMeterRegion.DeadlyRed"/>.</summary>
    public static event Action<PowerMeterRegion>? OnTap;

    /// <summary>Raised on every pull tap of a meter that belongs to a side (<see cref="owner"/>), after the pull.</summary>
    public static event Action<PlayerController, PowerMeterRegion>? OnSideTap;

    public GameObject TappingHand = null!;

    /// <summary>Local units per second.</summary>
    public float speed = 1f;

    /// <summary>Half of the travel: local x stays within [−edgeX, edgeX].</summary>
    public float edgeX;

    public bool useArrows;
    public MeshRenderer? spriteRendererPullLeft;
    public MeshRenderer? spriteRendererPullRight;
    public GameObject transHintStop = null!;
    public GameObject transHintKeepTapping = null!;
    public TapTapRewardManager tapTapRewardManager = null!;

    /// <summary>Shown over the indicator for a moment when the first tap locks it; may be absent.</summary>
    public GameObject? lockFlash;

    /// <summary>Played when the first tap locks the indicator; may be absent.</summary>
    public AudioSource? audioSourceLock;

    /// <summary>Seconds the lock flash lasts.</summary>
    public float lockFlashSeconds = 0.35f;

    /// <summary>The indicator's own body, taken at creation; the indicator is moved through its placement.</summary>
    public Rigidbody mRigidbody = null!;

    public Vector3 direction;
    public Vector3 movePosition;
    public bool isMoving;

    /// <summary>Screen position, in window pixels, of the latest tap.</summary>
    public Vector3 tapPos;

    public bool active;
    public PowerMeterRegion region = PowerMeterRegion.Red;

    /// <summary>
    /// The side that this meter belongs to when each side has a meter of its own: its taps pull for that side alone,
    /// and they pay no coins, wake no opponent and leave the power bar alone. Null for the player's meter, whose pull
    /// taps go out through <see cref="OnTap"/>.
    /// </summary>
    public PlayerController? owner;

    protected override void Awake()
    {
        mRigidbody = GetComponent<Rigidbody>()!;
        ShowArrows(false, false);
        lockFlash?.SetActive(false);
        hideLockFlash = () => lockFlash!.SetActive(false);
        // Only one pointer is ever read by the engine's input, so there is no multi-touch to switch off.
    }

    protected override void Start()
    {
        if (useArrows)
        {
            Blink(spriteRendererPullLeft!);
            Blink(spriteRendererPullRight!);
        }
        transHintStop.SetActive(false);
        transHintKeepTapping.SetActive(false);
    }

    protected override void OnDestroy() => Tweens.Stop(this);

    protected override void Update()
    {
        if (!active || !isMoving) return;
        movePosition = Transform.LocalPosition + direction * speed * Engine.Clock.DeltaTime;
        // Pinned at an edge until a deadly region turns it back.
        movePosition = new Vector3(Math.Clamp(movePosition.X, -edgeX, edgeX), 0f, 0f);
        Transform.LocalPosition = movePosition;
    }

    /// <summary>Places the indicator at the end named by <paramref name="toRight"/>, heading for the other end, and stops it.</summary>
    public void Setup(bool toRight)
    {
        direction = toRight ? new Vector3(-1f, 0f, 0f) : new Vector3(1f, 0f, 0f);
        Activate(false);
        if (useArrows) ShowArrows(left: !toRight, right: toRight);
        isMoving = false;
        Transform.LocalPosition = new Vector3(toRight ? edgeX : -edgeX, 0f, 0f);
    }

    public void Activate(bool active)
    {
        this.active = isMoving = active;
        transHintStop.SetActive(active);
        // One instruction at a time: "keep tapping" waits for the tap that stops the indicator.
        transHintKeepTapping.SetActive(false);
        if (!active)
        {
            TappingHand.SetActive(false);
            lockFlash?.SetActive(false);
        }
    }

    /// <summary>
    /// One tap of the screen-wide tap control. The tap's place is the pointer's current position, also for a key
    /// press, which has no place of its own.
    /// </summary>
    public void ProcessTap()
    {
        if (!active) return;
        var pointer = Engine.Backend.Input.PointerPosition;
        tapPos = new Vector3(pointer.X, pointer.Y, 0f);
        var gameManager = GameManager.Instance!;

        if (isMoving)
        {
            // The region is locked from here on: overlaps change it only while moving.
            isMoving = false;
            ShowArrows(false, false);
            transHintStop.SetActive(false);
            transHintKeepTapping.SetActive(true);
            Haptics.Current.PlayTransient(0.85f, 0.05f);
            FlashLock();
            TappingHand.SetActive(true);
            if (owner is not null) return;
            gameManager.botPlayer.Activate(true);
            TapPowerMeter.Instance!.SetupPowerBar(true, gameManager.regionToSpecsMap[region].powerChangeRatio, region);
            return;
        }

        if (owner is not null)
        {
            Haptics.Current.PlayTransient(gameManager.regionToSpecsMap[region].intensityHaptic, 0.7f);
            gameManager.PlayerPulling(owner, owner.maxPower, region);
            OnSideTap?.Invoke(owner, region);
            return;
        }
        if (region == PowerMeterRegion.Green) tapTapRewardManager.Reward(tapPos);
        Haptics.Current.PlayTransient(gameManager.regionToSpecsMap[region].intensityHaptic, 0.7f);
        OnTap?.Invoke(region);
    }

    public void OnTriggerStay(Collider other) => OverlapRegion(other.GameObject.Tag);

    /// <summary>The effect of overlapping a body tagged <paramref name="tag"/> during one physics step.</summary>
    internal void OverlapRegion(string tag)
    {
        if (!active || !isMoving) return;
        switch (tag)
        {
            case Consts.Tags_RegionRed:
                region = PowerMeterRegion.Red;
                break;
            case Consts.Tags_RegionYellow:
                region = PowerMeterRegion.Yellow;
                break;
            case Consts.Tags_RegionGreen:
                if (owner is null) GameManager.Instance!.botPlayer.Activate(true);
                region = PowerMeterRegion.Green;
                break;
            case Consts.Tags_RegionDeadlyRed:
                // A bumper at an end of the bar, where a tap counts as green. It sends the indicator toward the bar's
                // centre rather than simply turning it: overlaps repeat at every physics step, and turning at each one
                // would hold the indicator where it starts, inside the deadly region at its start end.
                region = PowerMeterRegion.Green;
                direction = new Vector3(Transform.LocalPosition.X > 0f ? -1f : 1f, 0f, 0f);
                isMoving = active = true;
                break;
        }
    }

    private Action hideLockFlash = null!;

    /// <summary>Marks the stop: a flash that swells and fades over the indicator, and a click.</summary>
    private void FlashLock()
    {
        audioSourceLock?.PlayOneShot(audioSourceLock.Clip!);
        if (lockFlash is null) return;
        var rect = lockFlash.Transform;
        Tweens.Stop(rect);
        lockFlash.SetActive(true);
        rect.LocalScale = new Vector3(0.8f);
        rect.DOScale(2f, lockFlashSeconds).SetEase(Ease.OutCubic).OnComplete(hideLockFlash);
        flashMaterial ??= lockFlash.GetComponent<MeshRenderer>()?.Material;
        if (flashMaterial is null) return;
        flashMaterial.Color = flashMaterial.Color.WithAlpha(1f);
        Tweens.Stop(flashMaterial);
        getFlashAlpha ??= () => flashMaterial.Color.A;
        setFlashAlpha ??= alpha => flashMaterial.Color = flashMaterial.Color.WithAlpha(alpha);
        Tweens.To(getFlashAlpha, setFlashAlpha, 0f, lockFlashSeconds).SetEase(Ease.InQuad).SetId(flashMaterial);
    }

    private Material? flashMaterial;
    private Func<float>? getFlashAlpha;
    private Action<float>? setFlashAlpha;

    private void ShowArrows(bool left, bool right)
    {
        spriteRendererPullLeft?.GameObject.SetActive(left);
        spriteRendererPullRight?.GameObject.SetActive(right);
    }

    /// <summary>Fades the arrow's colour out and in again for as long as the indicator lives.</summary>
    private void Blink(MeshRenderer arrow)
    {
        var material = arrow.Material!;
        Tweens.To(() => material.Color, colour => material.Color = colour, material.Color.WithAlpha(0f), 1f)
            .SetEase(Ease.InOutFlash)
            .SetLoops(-1, LoopType.Yoyo)
            .SetId(this);
    }
}
