using System.Numerics;
using Jitter2.Dynamics;

namespace Velkor.Engine.Physics;

/// <summary>
/// Turns Jitter's per-shape-pair collide begin and end events into enter, stay and exit
/// callbacks per pair of colliders (a collider made of many triangles still makes one pair).
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsSystem _system;
    private readonly object _gate = new();
    private readonly List<(ArbiterKey Key, bool Begin, FirstTouch[]? Touches)> _events = [];
    private readonly Dictionary<long, ContactPair> _byKey = [];
    private List<ContactPair> _pairs = [];
    private List<ContactPair> _spare = [];
    private readonly List<ContactPoint> _pointBuffer = [];

    public ContactTracker(PhysicsSystem system)
    {
        _system = system;
        OnBegin = arbiter => Record(arbiter, true);
        OnEnd = arbiter => Record(arbiter, false);
    }

    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    private void Record(Arbiter arbiter, bool begin)
    {
        var key = arbiter.Handle.Data.Key;
        // A hard impact may begin and end within one step: its points are kept from the begin.
        var touches = begin ? Touches(arbiter) : null;
        // Both bodies raise the event; applying a key twice is harmless.
        lock (_gate) _events.Add((key, begin, touches));
    }

    /// <summary>Folds the step's begin and end events into the pairs.</summary>
    public void ApplyEvents()
    {
        foreach (var (key, begin, touches) in _events)
        {
            if (!_system.TryGetOwner(key.Key1, out var a) || !_system.TryGetOwner(key.Key2, out var b)) continue;
            var pairKey = ContactPair.KeyOf(a, b);
            if (begin)
            {
                if (!_byKey.TryGetValue(pairKey, out var pair))
                {
                    pair = new ContactPair(a, b);
                    _byKey.Add(pairKey, pair);
                    _pairs.Add(pair);
                    a.ContactPairs.Add(pair);
                    b.ContactPairs.Add(pair);
                }
                if (!pair.Keys.Contains(key)) pair.Keys.Add(key);
                if (pair.IsNew && touches is not null && !pair.FirstTouches.Exists(t => t.Key.Equals(key))) pair.FirstTouches.AddRange(touches);
            }
            else if (_byKey.TryGetValue(pairKey, out var pair))
            {
                pair.Keys.Remove(key);
            }
        }
        _events.Clear();
    }

    /// <summary>
    /// A collider's shapes left the simulation (Jitter raises no end event for that). After a
    /// rebuild its pairs wait a step for the new shapes; after a removal the other side gets an exit.
    /// </summary>
    public void OnShapesRemoved(Collider collider, bool keepPairs)
    {
        foreach (var pair in collider.ContactPairs.ToArray())
        {
            pair.Keys.Clear();
            if (keepPairs)
            {
                pair.Grace = true;
                continue;
            }
            pair.Removed = collider;
            pair.RemovedAtStep = _system.StepCount;
            _byKey.Remove(ContactPair.KeyOf(pair.A, pair.B));
            collider.ContactPairs.Remove(pair);
        }
    }

    public void Dispatch()
    {
        (_pairs, _spare) = (_spare, _pairs);
        _pairs.Clear();
        foreach (var pair in _spare)
        {
            if (pair.Removed is { } removed)
            {
                if (pair.RemovedAtStep >= _system.StepCount)
                {
                    _pairs.Add(pair);
                    continue;
                }
                var survivor = pair.Other(removed);
                survivor.ContactPairs.Remove(pair);
                Raise(pair, survivor, ContactEvent.Exit);
                continue;
            }
            DropStaleKeys(pair);
            if (pair.IsNew)
            {
                pair.IsNew = false;
                RaiseBoth(pair, ContactEvent.Enter);
                pair.FirstTouches.Clear();
                if (pair.Keys.Count == 0 && !pair.Grace) End(pair);
                else Keep(pair);
                continue;
            }
            if (pair.Keys.Count == 0)
            {
                if (pair.Grace) Keep(pair);
                else End(pair);
                continue;
            }
            Keep(pair);
            if (IsAwake(pair.A) || IsAwake(pair.B)) RaiseBoth(pair, ContactEvent.Stay);
        }
        _spare.Clear();
    }

    private void Keep(ContactPair pair)
    {
        pair.Grace = false;
        _pairs.Add(pair);
    }

    private void End(ContactPair pair)
    {
        _byKey.Remove(ContactPair.KeyOf(pair.A, pair.B));
        pair.A.ContactPairs.Remove(pair);
        pair.B.ContactPairs.Remove(pair);
        RaiseBoth(pair, ContactEvent.Exit);
    }

    /// <summary>Jitter may retire an arbiter without an end event (for example after a teleport).</summary>
    private void DropStaleKeys(ContactPair pair)
    {
        for (var i = pair.Keys.Count - 1; i >= 0; i--)
        {
            var key = pair.Keys[i];
            if (!_system.Jitter.GetArbiter(key.Key1, key.Key2, out _)) pair.Keys.RemoveAt(i);
        }
    }

    private static bool IsAwake(Collider collider) => collider.Body?.JBody is { IsActive: true };

    private void RaiseBoth(ContactPair pair, ContactEvent kind)
    {
        // A handler of the first side may have taken the second out of the simulation.
        if (pair.A.IsRegistered) Raise(pair, pair.A, kind);
        if (pair.B.IsRegistered) Raise(pair, pair.B, kind);
    }

    private void Raise(ContactPair pair, Collider side, ContactEvent kind)
    {
        if (!CallbackDelivery.HasReceivers<IContactHandler>(side)) return;
        var other = pair.Other(side);
        var contact = new Contact(side, other, side.Body, other.Body, ReadPoints(pair, side),
            (side.Body?.PreStepVelocity ?? Vector3.Zero) - (other.Body?.PreStepVelocity ?? Vector3.Zero));
        switch (kind)
        {
            case ContactEvent.Enter:
                CallbackDelivery.Deliver<IContactHandler, Contact>(side, nameof(IContactHandler.OnContactEnter), contact, static (h, c) => h.OnContactEnter(c));
                break;
            case ContactEvent.Stay:
                CallbackDelivery.Deliver<IContactHandler, Contact>(side, nameof(IContactHandler.OnContactStay), contact, static (h, c) => h.OnContactStay(c));
                break;
            default:
                CallbackDelivery.Deliver<IContactHandler, Contact>(side, nameof(IContactHandler.OnContactExit), contact, static (h, c) => h.OnContactExit(c));
                break;
        }
    }

    /// <summary>
    /// The live contact points of the pair, normals pointing towards <paramref name="side"/>; at
    /// its start, those it began with when they are gone already.
    /// </summary>
    private ContactPoint[] ReadPoints(ContactPair pair, Collider side)
    {
        _pointBuffer.Clear();
        foreach (var key in pair.Keys)
        {
            if (!_system.Jitter.GetArbiter(key.Key1, key.Key2, out var arbiter)) continue;
            var flip = IsFirst(key, side);
            ref var data = ref arbiter.Handle.Data;
            for (var i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0) continue;
                var (point, normal) = PointOf(arbiter, i);
                _pointBuffer.Add(new ContactPoint(point, flip ? -normal : normal));
            }
        }
        if (_pointBuffer.Count == 0)
        {
            foreach (var touch in pair.FirstTouches)
                _pointBuffer.Add(new ContactPoint(touch.Point, IsFirst(touch.Key, side) ? -touch.Normal : touch.Normal));
        }
        return [.. _pointBuffer];
    }

    // Jitter's normal points from its first body to its second; the first owns Key1.
    private bool IsFirst(ArbiterKey key, Collider side) => _system.TryGetOwner(key.Key1, out var first) && ReferenceEquals(first, side);

    private static FirstTouch[] Touches(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var touches = new FirstTouch[System.Numerics.BitOperations.PopCount(data.UsageMask & 0xFu)];
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            var (point, normal) = PointOf(arbiter, i);
            touches[n++] = new FirstTouch(data.Key, point, normal);
        }
        return touches;
    }

    /// <summary>The world point of one contact (midway between the two bodies' points) and its normal, from the first body to the second.</summary>
    private static (Vector3 Point, Vector3 Normal) PointOf(Arbiter arbiter, int index)
    {
        ref var c = ref ContactAt(ref arbiter.Handle.Data, index);
        var p1 = arbiter.Body1.Position.ToNumerics() + c.RelativePosition1.ToNumerics();
        var p2 = arbiter.Body2.Position.ToNumerics() + c.RelativePosition2.ToNumerics();
        return ((p1 + p2) * 0.5f, c.Normal.ToNumerics());
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }
}
