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
}
