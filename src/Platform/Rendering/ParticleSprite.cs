namespace Corvane.Platform.Rendering;

/// <summary>The picture each particle of a system is drawn with.</summary>
public enum ParticleSprite
{
    /// <summary>A round dot with a soft edge: dust, glows, sparks.</summary>
    Soft,

    /// <summary>A hard square.</summary>
    Square,

    /// <summary>A five-pointed star.</summary>
    Star,

    /// <summary>A drop with its point up, as it falls: sweat, splashes.</summary>
    Drop,

    /// <summary>
    /// A strip of paper a third as wide as it is long that tumbles about its length: its width and brightness follow
    /// <see cref="Particle.Facing"/>, with a glint as it turns square to the eye.
    /// </summary>
    Ribbon,
}
