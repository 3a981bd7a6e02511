namespace Corvane.Platform.Physics;

/// <summary>
/// Implemented by a component on a trigger's object or on the object of a collider that the trigger overlaps.
/// Called at the first physics step in which a trigger pair overlaps, before the pair's first stay.
/// </summary>
public interface ITriggerEnterHandler
{
    /// <param name="other">The collider of the other side of the pair.</param>
    void OnTriggerEnter(Collider other);
}
