using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Velkor.Engine.Physics;

/// <summary>Drops shape pairs whose objects' layers are set not to collide; installed only while some pair is ignored.</summary>
internal sealed class LayerFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (!system.TryGetOwner(a.ShapeId, out var colliderA) || !system.TryGetOwner(b.ShapeId, out var colliderB)) return true;
        return system.LayersCollide(colliderA, colliderB);
    }
}
