/*
 * Runs one prize draw at a time as a routine. Engage starts GetReward, which takes the balls'
 * gravity away and kicks them about while PlayShuffleSounds rattles alongside, then picks an
 * option, gives the gravity back, drops the picture and waits for the reward window to close. The
 * winner comes from the random draw alone; the balls' positions are not read. Both the saved
 * gravity and the closed flag are fields, so they hold for a single draw, and the check in Engage
 * keeps a second one from starting over them.
 */
using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Physics2D;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>
/// The prize machine: floats and shakes the 2D balls under it <see cref="shufflesCount"/> times with rattling hit
/// sounds, draws one option with equal chance, drops its picture from <see cref="startDropPosition"/> to
/// <see cref="endDropPosition"/> along <see cref="dropAnimationCurve"/>, and hands it to <see cref="rewardWindow"/>.
/// It pays nothing itself: the scene binds <see cref="onRewardDroppedOff"/> to whatever the prize means.
/// </summary>
public sealed class SlotMachine : Component
{
    public sealed class Option
    {
        /// <summary>The prize's picture, hidden while not drawn.</summary>
        public RectTransform Visuals = null!;
    }

    public readonly UiEvent onRewardDroppedOff = new();
    public List<Option> options = new();
    public int shufflesCount = 5;
    public float shufflesInterval = 0.2f;
    /// <summary>
    /// Both are zero until set, and a kick of zero speed leaves a ball's velocity as it was.
    /// </summary>
    public float minShuffleSpeed, maxShuffleSpeed;
    public Curve powerOverIteration = Curve.Constant(1f);
    public Curve dropAnimationCurve = Curve.Linear(0, 0, 1, 1);
    public float dropSpeed = 1f;
    public RectTransform startDropPosition = null!, endDropPosition = null!;
    public Image? shadow;
    public Curve shadowAlphaOverDrop = Curve.Linear(0, 0, 1, 1);
    public RewardWindow rewardWindow = null!;
    public AudioSource? shuffleSource;
    public AudioClip? hitSound;
    public float minShuffleInterval = 0.15f, maxShuffleInterval = 0.25f;
    public float minShufflePitch = 0.8f, maxShufflePitch = 1.1f;
    public List<Rigidbody2D> balls = new();
    /// <summary>
    /// Each ball's own gravity scale, saved when a draw begins, because the balls' own value is
    /// zero while they float.
    /// </summary>
    public readonly Dictionary<Rigidbody2D, float> gravityByBody = new();

    private RoutineHandle draw;
    private bool closed;
    private Func<bool>? isClosed;
    private Action? onClosed;

    /// <summary>The option of the running or last draw; null before the first.</summary>
    public Option? Drawn { get; private set; }

    /// <summary>
    /// Stays true until the window has closed and the picture is hidden again, not just while the
    /// balls shake.
    /// </summary>
    public bool IsDrawing => draw.IsRunning;

    protected override void Start()
    {
        // Replaces whatever the list held before.
        balls = GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true);
        for (int i = 0; i < options.Count; i++) options[i].Visuals.GameObject.SetActive(false);
        SetShadow(0f);
    }

    /// <summary>Starts a draw unless one is running.</summary>
    /// <exception cref="InvalidOperationException">The machine has no options to draw from.</exception>
    public void Engage()
    {
        if (draw.IsRunning) return;
        if (options.Count == 0) throw new InvalidOperationException($"{this}: a prize machine needs at least one option.");
        draw = StartRoutine(GetReward());
    }

    private IEnumerator<Wait> GetReward()
    {
        SetShadow(0f);
        for (int i = 0; i < options.Count; i++) options[i].Visuals.GameObject.SetActive(false);

        gravityByBody.Clear();
        for (int i = 0; i < balls.Count; i++)
        {
            gravityByBody[balls[i]] = balls[i].GravityScale;
            balls[i].GravityScale = 0f;
        }

        var sounds = StartRoutine(PlayShuffleSounds());
        var random = Engine.Random;
        for (int k = 0; k < shufflesCount; k++)
        {
            // Reads the curve from 0 up to but not including 1: five shuffles sample it at 0, 0.2,
            // 0.4, 0.6 and 0.8.
            float power = powerOverIteration.Evaluate((float)k / shufflesCount);
            for (int i = 0; i < balls.Count; i++)
            {
                var ball = balls[i];
                if (ball.BodyType == RigidbodyType2D.Static) continue;
                var d = random.InsideUnitCircle();
                // Only a direction is wanted, as the speed is drawn separately. Normalizing a zero
                // vector gives NaN, which would spoil the ball's velocity, so a point almost at
                // the centre becomes +x.
                d = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
                ball.Velocity += d * random.Range(minShuffleSpeed, maxShuffleSpeed) * power;
            }
            yield return Wait.Seconds(shufflesInterval);
        }
        // The sound loop has no end of its own and would rattle on through the drop.
        sounds.Stop();

        var option = options[random.Range(0, options.Count)];
        Drawn = option;
        var prize = option.Visuals;
        prize.GameObject.SetActive(true);
        // Taken before the drop moves the picture, so that the end of the routine can put it back.
        var home = prize.AnchoredPosition;

        for (int i = 0; i < balls.Count; i++)
            if (gravityByBody.TryGetValue(balls[i], out float scale)) balls[i].GravityScale = scale;

        var start = startDropPosition.CanvasPosition;
        var end = endDropPosition.CanvasPosition;
        float r = 0f;
        while (r < 1f)
        {
            // The last step may carry r past 1, such as 0.99 + 0.016 = 1.006, and a curve may
            // overshoot; the clamp on c stops the picture at the end position. A dropSpeed of 0.5
            // makes the drop last two seconds; it must be above zero for the loop to end.
            r += Engine.Clock.DeltaTime * dropSpeed;
            float c = dropAnimationCurve.Evaluate(r);
            prize.CanvasPosition = start + (end - start) * Math.Clamp(c, 0f, 1f);
            SetShadow(shadowAlphaOverDrop.Evaluate(c));
            yield return Wait.Frame;
        }
        SetShadow(0f);
        onRewardDroppedOff.Invoke();

        // Cleared before the window is shown, so a close reported from within ShowReward still
        // counts.
        closed = false;
        rewardWindow.ShowReward(prize.GameObject, onClosed ??= () => closed = true);
        yield return Wait.Until(isClosed ??= () => closed);

        var size = prize.Scale;
        prize.Scale = Vector2.Zero;
        yield return Wait.Frame;
        prize.Scale = size;
        prize.GameObject.SetActive(false);
        prize.AnchoredPosition = home;
    }

    private IEnumerator<Wait> PlayShuffleSounds()
    {
        var random = Engine.Random;
        while (true)
        {
            if (shuffleSource is not null)
            {
                shuffleSource.Pitch = random.Range(minShufflePitch, maxShufflePitch);
                if (hitSound is not null) shuffleSource.PlayOneShot(hitSound);
            }
            yield return Wait.Seconds(random.Range(minShuffleInterval, maxShuffleInterval));
        }
    }

    private void SetShadow(float alpha)
    {
        if (shadow is not null) shadow.Color = shadow.Color.WithAlpha(alpha);
    }
}
