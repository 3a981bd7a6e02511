using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>Turns its object at a constant <see cref="rotationSpeed"/> degrees per second: an interface rectangle on screen, anything else about its forward axis.</summary>
public sealed class Rotator : Component
{
    public float rotationSpeed = 5f;

    private RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        float degrees = rotationSpeed * Engine.Clock.DeltaTime;
        if (rect is not null) rect.Rotation += degrees;
        else Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
    }
}
