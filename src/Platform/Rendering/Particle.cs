using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>One live particle in world space; <see cref="Color"/> and <see cref="Size"/> are this frame's values.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;

    /// <summary>Billboard spin in degrees.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Turn about the particle's own length in radians, and its rate: ribbons tumble as they fall.</summary>
    public float Tumble;
    public float TumbleVelocity;

    /// <summary>How square the particle faces the eye, in [-1, 1] (cosine of <see cref="Tumble"/>); 1 for flat sprites.</summary>
    public float Facing;
}
