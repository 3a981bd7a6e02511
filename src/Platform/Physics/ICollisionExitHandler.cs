namespace Corvane.Platform.Physics;

/// <summary>
/// Implemented by a component on the object of a solid collider, or of its body. Called after the physics step in
/// which a contact reported by <see cref="ICollisionEnterHandler"/> ended, or at the next step once either side was
/// disabled or destroyed.
/// </summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
