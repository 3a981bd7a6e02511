namespace Corvane.Platform.Physics;

/// <summary>
/// Implemented by a component on a trigger's object or on the object of a collider that the trigger overlaps.
/// Called at every physics step in which a trigger pair overlaps, the first one included.
/// </summary>
public interface ITriggerStayHandler
{
    /// <param name="other">The collider of the other side of the pair.</param>
    void OnTriggerStay(Collider other);
}
