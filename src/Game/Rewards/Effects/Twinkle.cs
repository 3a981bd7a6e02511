using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A sparkle or a flung coin: each life it appears at a random point within <see cref="radius"/> of where it was made,
/// drifts outward by <see cref="drift"/> while it grows and shrinks, then starts again.
/// </summary>
public sealed class Twinkle : Component
{
    public float radius = 300f;
    public float drift;
    public float lifeSeconds = 0.8f;
    public float size = 1f;

    private RectTransform rect = null!;
    private Vector2 home, from, direction;
    private float age;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>()!;
        home = rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        // Staggered, so that copies made together do not pulse together.
        age = Engine.Random.Range(0f, lifeSeconds);
        NewLife();
    }

    private void NewLife()
    {
        var u = Engine.Random.InsideUnitCircle();
        from = home + u * radius;
        direction = u.LengthSquared() > 1e-6f ? Vector2.Normalize(u) : -Vector2.UnitY;
    }

    protected override void Update()
    {
        age += Engine.Clock.DeltaTime;
        if (age >= lifeSeconds)
        {
            age -= lifeSeconds;
            NewLife();
        }
        float t = age / lifeSeconds;
        rect.AnchoredPosition = from + direction * drift * t;
        rect.Scale = new Vector2(size * MathF.Sin(t * MathF.PI));
    }
}
