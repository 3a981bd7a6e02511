namespace Corvane.Platform.Physics;

/// <summary>
/// Implemented by a component on a trigger's object or on the object of a collider that the trigger overlaps.
/// Called once when a pair that entered stops overlapping, or at the next physics step after either side is disabled or destroyed.
/// </summary>
public interface ITriggerExitHandler
{
    /// <param name="other">The collider of the other side of the pair.</param>
    void OnTriggerExit(Collider other);
}
