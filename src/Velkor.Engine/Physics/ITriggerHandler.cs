namespace Velkor.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want trigger callbacks. For each pair of a trigger and another
/// collider (solid or trigger) that overlap, both sides are told, on their collider's object
/// and on their body's object, with the other side's collider as argument. Raised only from
/// the physics step: enter in the step the overlap starts, stay while it lasts, exit when it ends.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
