namespace Corvane.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons acting for one physics step: the velocity changes at once by force × step ÷ mass.</summary>
    Force,
    /// <summary>Metres per second squared for one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton seconds, at once: the velocity changes by the impulse over the mass.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}
