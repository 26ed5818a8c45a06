/*
 * Detect stamps overlapping pairs with the current step count, and Dispatch turns those stamps
 * into callbacks, so it must run after Detect under the same count or live pairs would read as
 * ended. Live pairs sit both in a key lookup and in a list; OnColliderRemoved takes a pair out of
 * the lookup but leaves it listed, so that Dispatch can still send its exit. Dispatch swaps two
 * lists, which lets handlers remove colliders midway.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkor.Engine.Physics;

/// <summary>
/// Finds trigger overlaps after each step with Jitter's overlap test (triggers are not in the
/// Jitter world, so nothing collides with them) and raises enter, stay and exit per pair. A pair
/// counts only when at least one side belongs to a body, the two are not parts of the same
/// body, and their layers collide. Because every step tests the current shapes, a trigger that
/// moves, grows or shrinks is handled like any other.
/// </summary>
internal sealed class TriggerTracker(PhysicsSystem system)
{
    /// <summary>
    /// Holds only live pairs: a removed or ended pair leaves it, so the same two colliders meeting
    /// again get a new pair and a fresh Enter.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> _byKey = [];
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _spare = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _triggerSnapshot = [];
    // Each trigger's pose and bounds, worked out once a step rather than once for every other trigger.
    private readonly List<(JVector Position, JQuaternion Orientation, JBoundingBox Box)> _triggerFrames = [];

    public void Detect()
    {
        var step = system.StepCount;
        _triggerSnapshot.Clear();
        _triggerSnapshot.AddRange(system.Triggers);
        _triggerFrames.Clear();
        // Frames are added in snapshot order, so an index refers to the same trigger in both
        // lists; the loops below rely on that.
        foreach (var trigger in _triggerSnapshot)
        {
            PhysicsSystem.GetFrame(trigger, out var position, out var orientation);
            _triggerFrames.Add((position, orientation, BoundsOf(trigger, position, orientation)));
        }
        for (var i = 0; i < _triggerSnapshot.Count; i++)
        {
            var trigger = _triggerSnapshot[i];
            var (position, orientation, box) = _triggerFrames[i];
            _candidates.Clear();
            system.Jitter.DynamicTree.Query(_candidates, box);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } holder) continue;
                if (!system.TryGetOwner(shape.ShapeId, out var other) || !Eligible(trigger, other)) continue;
                // A collider with several shapes can turn up once per shape. After one has
                // overlapped, the rest are skipped; a shape that missed leaves the stamp old, so
                // the next is still tested.
                if (_byKey.TryGetValue(ContactPair.KeyOf(trigger, other), out var known) && known.SeenAtStep == step) continue;
                var otherPosition = holder.Position;
                var otherOrientation = holder.Orientation;
                if (Overlaps(trigger, position, orientation, shape, otherPosition, otherOrientation)) Mark(trigger, other, step);
            }
            // Starting at i + 1 visits each two triggers once: with three, the pairs are 0-1, 0-2
            // and 1-2.
            for (var j = i + 1; j < _triggerSnapshot.Count; j++)
            {
                var other = _triggerSnapshot[j];
                if (!Eligible(trigger, other)) continue;
                var (otherPosition, otherOrientation, otherBox) = _triggerFrames[j];
                if (JBoundingBox.Disjoint(box, otherBox)) continue;
                foreach (var shape in other.Shapes)
                {
                    if (!Overlaps(trigger, position, orientation, shape, otherPosition, otherOrientation)) continue;
                    Mark(trigger, other, step);
                    break;
                }
            }
        }
    }

    public void OnColliderRemoved(Collider collider)
    {
        // Both lists: a handler may remove a collider while the pairs are being dispatched.
        MarkRemoved(_pairs, collider);
        MarkRemoved(_spare, collider);
    }

    /// <summary>
    /// Stamps the pair instead of dropping it from a list that Dispatch may be enumerating. The
    /// first removal wins, so a pair found in both lists, or whose second side goes later, keeps
    /// its first collider and step.
    /// </summary>
    private void MarkRemoved(List<TriggerPair> pairs, Collider collider)
    {
        foreach (var pair in pairs)
        {
            if (pair.Removed is not null || (!ReferenceEquals(pair.A, collider) && !ReferenceEquals(pair.B, collider))) continue;
            pair.Removed = collider;
            pair.RemovedAtStep = system.StepCount;
            _byKey.Remove(ContactPair.KeyOf(pair.A, pair.B));
        }
    }

    public void Dispatch()
    {
        var step = system.StepCount;
        (_pairs, _spare) = (_spare, _pairs);
        // After the swap _spare holds the pairs to process, and _pairs collects those that live
        // on.
        _pairs.Clear();
        foreach (var pair in _spare)
        {
            if (pair.Removed is { } removed)
            {
                // A removal stamped with the current step waits for a later dispatch: stamped 7,
                // the pair is carried over while the step is 7 and sends Exit at 8, to the
                // remaining side only.
                if (pair.RemovedAtStep >= step) _pairs.Add(pair);
                else Raise(pair.Other(removed), removed, TriggerEvent.Exit);
                continue;
            }
            if (pair.SeenAtStep != step)
            {
                _byKey.Remove(ContactPair.KeyOf(pair.A, pair.B));
                RaiseBoth(pair, TriggerEvent.Exit);
                continue;
            }
            _pairs.Add(pair);
            var kind = pair.IsNew ? TriggerEvent.Enter : TriggerEvent.Stay;
            pair.IsNew = false;
            RaiseBoth(pair, kind);
        }
        _spare.Clear();
    }

    /// <summary>
    /// Two colliders without bodies fail the third test and two sharing one body fail the fourth;
    /// when just one has a body, both tests pass.
    /// </summary>
    private static bool Eligible(Collider trigger, Collider other) =>
        !ReferenceEquals(trigger, other)
        && other.IsRegistered
        && (trigger.Body is not null || other.Body is not null)
        && (trigger.Body is null || !ReferenceEquals(trigger.Body, other.Body))
        && trigger.System!.LayersCollide(trigger, other);

    /// <summary>
    /// A known pair only gets a new stamp, so its IsNew stays as it was and Dispatch sends Stay,
    /// not a second Enter.
    /// </summary>
    private void Mark(Collider trigger, Collider other, long step)
    {
        var key = ContactPair.KeyOf(trigger, other);
        if (!_byKey.TryGetValue(key, out var pair))
        {
            pair = new TriggerPair(trigger, other);
            _byKey.Add(key, pair);
            _pairs.Add(pair);
        }
        pair.SeenAtStep = step;
    }

    private static bool Overlaps(Collider trigger, JVector position, JQuaternion orientation,
        RigidBodyShape otherShape, JVector otherPosition, JQuaternion otherOrientation)
    {
        foreach (var shape in trigger.Shapes)
        {
            var a = shape;
            var b = otherShape;
            if (NarrowPhase.Overlap(a, b, orientation, otherOrientation, position, otherPosition)) return true;
        }
        return false;
    }

    internal static JBoundingBox BoundsOf(Collider collider, JVector position, JQuaternion orientation)
    {
        // Starts inverted so that the first merge yields the first shape's box; a collider without
        // shapes leaves it inverted.
        var result = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        foreach (var shape in collider.Shapes)
        {
            shape.CalculateBoundingBox(orientation, position, out var box);
            JBoundingBox.CreateMerged(result, box, out result);
        }
        return result;
    }

    private static void RaiseBoth(TriggerPair pair, TriggerEvent kind)
    {
        // A handler of the first side may have taken the second out of the simulation.
        if (pair.A.IsRegistered) Raise(pair.A, pair.B, kind);
        if (pair.B.IsRegistered) Raise(pair.B, pair.A, kind);
    }

    private static void Raise(Collider side, Collider other, TriggerEvent kind)
    {
        // The lambdas are static and receive the other collider as an argument, so no closure is
        // allocated per callback.
        switch (kind)
        {
            case TriggerEvent.Enter:
                CallbackDelivery.Deliver<ITriggerHandler, Collider>(side, nameof(ITriggerHandler.OnTriggerEnter), other, static (h, o) => h.OnTriggerEnter(o));
                break;
            case TriggerEvent.Stay:
                CallbackDelivery.Deliver<ITriggerHandler, Collider>(side, nameof(ITriggerHandler.OnTriggerStay), other, static (h, o) => h.OnTriggerStay(o));
                break;
            default:
                CallbackDelivery.Deliver<ITriggerHandler, Collider>(side, nameof(ITriggerHandler.OnTriggerExit), other, static (h, o) => h.OnTriggerExit(o));
                break;
        }
    }

    private enum TriggerEvent
    {
        Enter,
        Stay,
        Exit,
    }
}
