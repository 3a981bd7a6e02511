namespace Corvane.Platform.Physics2D;

/// <summary>How the simulation treats a 2D body.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, contacts and its velocity.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or its placement; pushes dynamic bodies and is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves; walls and floors.</summary>
    Static,
}
