namespace Corvane.Platform.Rendering;

/// <summary>Where particles are born and where they head, relative to the system's placement.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in every direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, outward.</summary>
    Sphere,

    /// <summary>In a disc of the shape radius, within the cone angle around the object's up axis.</summary>
    Cone,

    /// <summary>Inside a box of the shape size, along the object's up axis.</summary>
    Box,
}
