using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>A light that wanders in straight legs inside a circle, turning slowly, its alpha following a curve of time.</summary>
public sealed class Flare : Component
{
    public float maxPositionRadiusVectorLength = 500f;
    public float minMovementDuration = 3f, maxMovementDuration = 6f;
    public float minMovementSpeed = 50f, maxMovementSpeed = 250f;
    public float rotationSpeed = 30f;
    public Curve alphaOverLifeTime = Curve.Linear(0, 1, 1, 1);
    public Image? image;
    public float movementTimeLeft;
    public Vector2 movementDirection;
    public float movementSpeed;
    public RectTransform rectTransform = null!;
    public float shift;

    protected override void Start()
    {
        shift = Engine.Random.Range(0, 1000);
        image ??= GetComponent<Image>();
        rectTransform = GetComponent<RectTransform>()!;
        JumpToRandomPosition();
    }

    private void JumpToRandomPosition() =>
        rectTransform.AnchoredPosition = Engine.Random.InsideUnitCircle() * Engine.Random.Range(0f, maxPositionRadiusVectorLength);

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        var random = Engine.Random;
        if (movementTimeLeft <= 0f)
        {
            var d = random.InsideUnitCircle();
            movementDirection = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
            movementTimeLeft = random.Range(minMovementDuration, maxMovementDuration);
            movementSpeed = random.Range(minMovementSpeed, maxMovementSpeed);
        }
        var position = rectTransform.AnchoredPosition + movementDirection * movementSpeed * dt;
        if (position.Length() >= maxPositionRadiusVectorLength && Vector2.Dot(movementDirection, position) > 0f)
        {
            position = Vector2.Normalize(position) * maxPositionRadiusVectorLength;
            movementDirection = -movementDirection;
        }
        rectTransform.AnchoredPosition = position;
        float alpha = alphaOverLifeTime.Evaluate((float)Engine.Clock.GameTime + shift);
        if (image is not null) image.Color = image.Color.WithAlpha(alpha);
        if (alpha <= 0.01f) JumpToRandomPosition();
        movementTimeLeft -= dt;
        rectTransform.Rotation += rotationSpeed * dt;
    }
}
