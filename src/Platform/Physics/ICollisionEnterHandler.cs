namespace Corvane.Platform.Physics;

/// <summary>
/// Implemented by a component on the object of a solid collider, or of its body. Called after the physics step in
/// which the collider began to touch another solid collider.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
