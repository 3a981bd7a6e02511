using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>
/// The wheel: shows its items one by one whenever it is enabled, spins <see cref="rotationRoot"/> through a random
/// angle along <see cref="spinCurve"/> with a tick every <see cref="angleToProduceSound"/> degrees, and raises the
/// winning item's event. The winner follows from the random target alone; the frames only display it. Item i covers
/// the wheel angles [i × 360 / n, (i + 1) × 360 / n), counted in the sense <see cref="RectTransform.Rotation"/> turns.
/// </summary>
public sealed class FortuneWheel : Component
{
    /// <summary>One sector, in sector order.</summary>
    public sealed class WheelItem
    {
        public string id = "";
        public Image? image;
        public Label? text;
        public Animator? appearFX;
        public readonly UiEvent OnChoosen = new();

        public string Id => id;
        public Image? Image => image;
        public Label? Text => text;
        public Animator? AppearFX => appearFX;
    }

    public readonly UiEvent onRotationComplete = new();
    public Animator? lanterns;
    public RectTransform rotationRoot = null!;
    public List<WheelItem> items = new();
    public float minAngle = 360f;
    public float maxAngle = 1080f;
    public float rotationSpeed = 50f;
    public float appearDelay = 0.25f;
    public float itemShowDelay = 0.1f;
    public float itemScaleAmount = 1.1f;
    public float itemScaleDuration = 0.25f;
    public Curve spinCurve = Curve.Linear(0, 0, 1, 1);
    public AudioSource? rotationSource;
    public float angleToProduceSound = 5f;
    public RoutineHandle spinHandle;

    /// <summary>The item the running or last spin picked; null before the first spin.</summary>
    public WheelItem? Winner { get; private set; }

    /// <summary>The random turn of the running or last spin, degrees.</summary>
    public float Target { get; private set; }

    public bool IsSpinning => spinHandle.IsRunning;

    protected override void OnEnable()
    {
        StopAllRoutines();
        spinHandle = default;
        StartRoutine(Appear());
    }

    private IEnumerator<Wait> Appear()
    {
        lanterns?.Play("Idle");
        for (int i = 0; i < items.Count; i++) ScaleItem(items[i], 0f, includeText: true);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.appearFX?.Play("Highlight appear");
            StartRoutine(ShowItem(i));
            yield return Wait.Seconds(appearDelay);
        }
    }

    private readonly List<ShowItemRoutine> showItems = new();

    /// <summary>The routine that shows item <paramref name="index"/>: one kept per item, so that a spin overlapping the appearance allocates nothing.</summary>
    private ShowItemRoutine ShowItem(int index)
    {
        while (showItems.Count <= index) showItems.Add(new ShowItemRoutine(this));
        return showItems[index].For(items[index]);
    }

    /// <summary>Waits <see cref="itemShowDelay"/>, then scales the item's picture and caption to 1.</summary>
    private sealed class ShowItemRoutine(FortuneWheel wheel) : IEnumerator<Wait>
    {
        private WheelItem item = null!;
        private int step;

        public ShowItemRoutine For(WheelItem shown)
        {
            item = shown;
            step = 0;
            return this;
        }

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = Wait.Seconds(wheel.itemShowDelay);
                return true;
            }
            if (step == 1) ScaleItem(item, 1f, includeText: true);
            step = 2;
            return false;
        }

        public void Reset() => step = 0;

        public void Dispose() { }
    }

    private static void ScaleItem(WheelItem item, float scale, bool includeText)
    {
        if (item.image is not null) item.image.RectTransform.Scale = new Vector2(scale);
        if (includeText && item.text is not null) item.text.RectTransform.Scale = new Vector2(scale);
    }

    /// <summary>Stops a running spin and starts a new one from the current rotation.</summary>
    /// <exception cref="InvalidOperationException">The wheel has no items, or its angles are negative.</exception>
    public void Spin()
    {
        if (items.Count == 0) throw new InvalidOperationException($"{this}: a wheel needs at least one item to spin.");
        if (minAngle < 0f || maxAngle < minAngle)
            throw new InvalidOperationException($"{this}: the turn is between two non-negative angles, not {minAngle}..{maxAngle}.");
        spinHandle.Stop();
        spinHandle = StartRoutine(SpinWheel());
    }

    public WheelItem GetWheelItem(int index)
    {
        if ((uint)index >= (uint)items.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The wheel has {items.Count} items.");
        return items[index];
    }

    public WheelItem? GetWheelItem(string id)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].id == id) return items[i];
        return null;
    }

    /// <summary>The item under the final angle when a spin of <paramref name="target"/> degrees starts at <paramref name="startDegrees"/>.</summary>
    public static int WinnerIndex(float startDegrees, float target, int count)
    {
        float z0 = startDegrees % 360f;
        if (z0 < 0f) z0 += 360f;
        float total = z0 + target;
        float a = total - 360f * MathF.Floor(total / 360f);
        int index = (int)(a / (360f / count));
        // A remainder a hair under 360 can round up to the sector past the last.
        return Math.Min(index, count - 1);
    }

    private IEnumerator<Wait> SpinWheel()
    {
        lanterns?.Play("Idle");
        for (int i = 0; i < items.Count; i++) ScaleItem(items[i], 1f, includeText: false);
        float target = Engine.Random.Range(minAngle, maxAngle);
        Target = target;
        float start = rotationRoot.Rotation;
        float u = 0f, ticksLeft = angleToProduceSound, previous = 0f;
        Winner = items[WinnerIndex(start, target, items.Count)];

        while (u <= 1f)
        {
            u += Engine.Clock.DeltaTime * rotationSpeed / target;
            float angle = spinCurve.Evaluate(u) * target;
            ticksLeft -= MathF.Abs(angle - previous);
            if (ticksLeft <= 0f)
            {
                rotationSource?.Play();
                ticksLeft = angleToProduceSound;
            }
            previous = angle;
            rotationRoot.Rotation = start + angle;
            yield return Wait.Frame;
        }

        onRotationComplete.Invoke();
        lanterns?.Play("Win");
        var winner = Winner;
        float t = 0f;
        while (t <= itemScaleDuration)
        {
            float s = 1f + (itemScaleAmount - 1f) * Math.Clamp(itemScaleDuration > 0f ? t / itemScaleDuration : 1f, 0f, 1f);
            if (winner.image is not null) winner.image.RectTransform.Scale = new Vector2(s);
            t += Engine.Clock.DeltaTime;
            yield return Wait.Frame;
        }
        spinHandle = default;
        winner.OnChoosen.Invoke();
    }
}
