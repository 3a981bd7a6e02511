using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>Turns the arena's ring of clouds slowly about the field's centre, so they drift across the sky and come round again.</summary>
public sealed class DriftingClouds : Component
{
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float degreesPerSecond = 0.8f;

    private float yaw;

    public float Yaw => yaw;

    protected override void Update()
    {
        yaw = (yaw + degreesPerSecond * Engine.Clock.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }
}
