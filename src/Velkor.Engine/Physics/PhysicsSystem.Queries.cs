/*
 * Answers spatial questions about the simulation: ray casts, sphere overlaps, the penetration of
 * two colliders and a collider's bounds. Each query calls QuerySync before it reads shapes or
 * poses, so changes made since the last step are seen. Ray casts and sphere overlaps search
 * Jitter's dynamic tree first and, on request, test the colliders in _triggers one by one with the
 * narrow phase. The candidate list and the ray mask are fields reused from call to call, so one
 * query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velkor.Engine.Rendering;

namespace Velkor.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> _queryCandidates = [];
    private DynamicTree.RayCastFilterPre? _rayFilter;
    private DynamicTree.RayCastFilterPost? _rayPostFilter;
    /// <summary>
    /// Read by the cached _rayFilter, which is created once; a captured parameter would freeze the
    /// first call's mask. Set it before each cast.
    /// </summary>
    private int _rayMask;

    /// <summary>
    /// The nearest collider hit by a ray on <paramref name="layerMask"/>, within
    /// <paramref name="maxDistance"/>. A ray starting inside a collider does not hit that collider;
    /// triangles are hit from their front side only.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        hit = default;
        // The negated comparison also rejects NaN, which a plain <= 0 test would let through. The
        // squared limit refuses directions shorter than about 1e-6, too short to normalize
        // reliably.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        QuerySync();
        // With unit length, the lambda the cast returns is a distance in world units.
        var dir = Vector3.Normalize(direction).ToJ();
        var from = origin.ToJ();
        _rayMask = layerMask;
        _rayFilter ??= proxy => proxy is RigidBodyShape s && TryGetOwner(s.ShapeId, out var c) && InMask(c, _rayMask);
        // A zero normal marks a ray that starts inside the shape; dropping it here lets the cast
        // go on to shapes further away.
        _rayPostFilter ??= result => result.Normal.LengthSquared() > 0;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        Collider? best = null;
        // Starts at the limit because the trigger casts below take no maximum distance; the
        // comparison with this value enforces it.
        var bestDistance = limit;
        var bestNormal = JVector.Zero;
        if (_world.DynamicTree.RayCast(from, dir, limit, _rayFilter, _rayPostFilter, out var proxy, out var normal, out var lambda)
            && proxy is RigidBodyShape shape && TryGetOwner(shape.ShapeId, out var owner))
        {
            best = owner;
            bestDistance = lambda;
            bestNormal = normal;
        }
        if (includeTriggers)
        {
            foreach (var trigger in _triggers)
            {
                if (!InMask(trigger, layerMask)) continue;
                GetFrame(trigger, out var position, out var orientation);
                foreach (var triggerShape in trigger.Shapes)
                {
                    var s = triggerShape;
                    if (!NarrowPhase.RayCast(s, orientation, position, from, dir, out var l, out var n)) continue;
                    // With a solid hit at 4, a trigger at 6 is skipped and one at 3 replaces it;
                    // on a tie the earlier hit stays.
                    if (n.LengthSquared() == 0 || l >= bestDistance) continue;
                    best = trigger;
                    bestDistance = l;
                    bestNormal = n;
                }
            }
        }
        if (best is null) return false;
        hit = new RayHit(origin + Vector3.Normalize(direction) * bestDistance, Vector3.Normalize(bestNormal.ToNumerics()), bestDistance, best);
        return true;
    }

    /// <summary>Every collider on <paramref name="layerMask"/> that overlaps a sphere, each once.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        var found = new List<Collider>();
        // A zero, negative or NaN radius gives an empty list.
        if (!(radius > 0)) return found;
        QuerySync();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var sphereOrientation = JQuaternion.Identity;
        var sphereCenter = center.ToJ();
        // Only a coarse preselection: for radius 1 the box corners lie about 1.73 from the center,
        // so the narrow phase must confirm each candidate.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, box);
        foreach (var proxy in _queryCandidates)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } holder) continue;
            // A collider may own many shapes; once one has matched, the others are skipped before
            // the costlier overlap test.
            if (!TryGetOwner(shape.ShapeId, out var owner) || !InMask(owner, layerMask) || found.Contains(owner)) continue;
            var s = shape;
            var position = holder.Position;
            var orientation = holder.Orientation;
            if (NarrowPhase.Overlap(sphere, s, sphereOrientation, orientation, sphereCenter, position)) found.Add(owner);
        }
        if (!includeTriggers) return found;
        foreach (var trigger in _triggers)
        {
            if (!InMask(trigger, layerMask)) continue;
            GetFrame(trigger, out var position, out var orientation);
            foreach (var triggerShape in trigger.Shapes)
            {
                var s = triggerShape;
                if (!NarrowPhase.Overlap(sphere, s, sphereOrientation, orientation, sphereCenter, position)) continue;
                found.Add(trigger);
                // One overlapping shape is enough, and stopping here keeps a trigger with several
                // shapes from being added twice.
                break;
            }
        }
        return found;
    }

    /// <summary>
    /// Whether two colliders at their current poses interpenetrate; if so, the direction in
    /// which to move <paramref name="a"/> and the distance that separates it from <paramref name="b"/>.
    /// Colliders not in the simulation never penetrate.
    /// </summary>
    public bool ComputePenetration(Collider a, Collider b, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0;
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        QuerySync();
        if (!a.IsRegistered || !b.IsRegistered || ReferenceEquals(a, b)) return false;
        GetFrame(a, out var positionA, out var orientationA);
        GetFrame(b, out var positionB, out var orientationB);
        var found = false;
        foreach (var shapeA in a.Shapes)
        foreach (var shapeB in b.Shapes)
        {
            var sa = shapeA;
            var sb = shapeB;
            // Keeps the deepest shape pair: depths 0.1, 0.3 and 0.2 end at 0.3. As distance starts
            // at 0, a pair that merely touches does not count.
            if (!NarrowPhase.MprEpa(sa, sb, orientationA, orientationB, positionA, positionB,
                    out _, out _, out var normal, out var penetration) || penetration <= distance) continue;
            found = true;
            distance = penetration;
            // The normal separates b when b moves along it, so a moves the other way.
            direction = -normal.ToNumerics();
        }
        return found;
    }

    internal Bounds BoundsOf(Collider collider)
    {
        QuerySync();
        // A registered collider can have no shapes, for example a convex mesh with fewer than four
        // vertices; it gets an empty box at its position.
        if (collider.Shapes.Count == 0) return new Bounds(collider.Transform.Position, Vector3.Zero);
        GetFrame(collider, out var position, out var orientation);
        var box = TriggerTracker.BoundsOf(collider, position, orientation);
        return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
    }

    private void QuerySync()
    {
        if (AutoSyncTransforms) SyncTransforms();
        else ProcessDirty();
    }

    /// <summary>
    /// Layer 3 tests bit 8, so mask 9 (layers 0 and 3) passes and mask 1 does not.
    /// </summary>
    private static bool InMask(Collider collider, int layerMask) => (layerMask & (1 << collider.Owner.Layer)) != 0;
}
