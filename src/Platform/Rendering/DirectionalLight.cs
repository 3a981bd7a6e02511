using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>Sunlight along its object's forward axis. The renderer uses the first enabled one.</summary>
public sealed class DirectionalLight : Component
{
    internal int RegistrySlot = -1;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 0.7f;

    /// <summary>The direction the light travels, unit length.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);
}
