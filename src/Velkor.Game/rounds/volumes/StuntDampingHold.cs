using Velkor.Engine;
using Velkor.Engine.Physics;

/// <summary>
/// On a vehicle steadied by stunt volumes: how many of them hold it, and the angular damping it
/// had before the first, put back when the last lets go. Volumes that overlap thus never take
/// each other's raised damping for the vehicle's own.
/// </summary>
internal sealed class StuntDampingHold : Component
{
    private int _holds;
    private float _originalAngularDrag;

    public void Take(RigidBody body, float angularDrag)
    {
        if (_holds++ == 0) _originalAngularDrag = body.AngularDrag;
        body.AngularDrag = angularDrag;
    }

    public void Release(RigidBody? body)
    {
        if (_holds == 0 || --_holds > 0) return;
        if (body.IsAlive()) body.AngularDrag = _originalAngularDrag;
    }
}
