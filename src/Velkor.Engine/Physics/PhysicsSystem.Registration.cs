/*
 * Keeps the Jitter world in step with the engine's bodies, colliders and transforms. Registering
 * or changing something mostly just queues it as dirty; SyncTransforms then scans for moved
 * transforms by comparing stamps and drains the queues. A collider's rebuild picks its owner, and
 * either the owner's rebuild or a static build creates its shapes. Every pose written between
 * transform and Jitter body also renews a stamp, so the next scan does not take that write for a
 * move made by hand.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// A body is in _bodies exactly while its JBody is set. JBody is assigned before PlaceBody,
    /// MarkDirty and the collider pass because the first writes to it, the second ignores a body
    /// without one, and FindBody skips such bodies when the queued colliders look for an owner.
    /// </summary>
    internal void AddBody(RigidBody body)
    {
        if (body.JBody is not null) return;
        var jbody = _world.CreateRigidBody();
        body.Configure(jbody);
        jbody.BeginCollide += _contacts.OnBegin;
        jbody.EndCollide += _contacts.OnEnd;
        body.JBody = jbody;
        _bodies.Add(body);
        PlaceBody(body);
        MarkDirty(body);
        // Colliders below now belong to this body unless a nearer one is in between.
        foreach (var collider in body.Owner.GetComponentsInChildren<Collider>())
            if (collider.IsRegistered && collider.System == this) MarkDirty(collider);
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.JBody is not { } jbody) return;
        // Must run while JBody is still set, since it saves the velocities from it for a later
        // return.
        body.Retire();
        foreach (var collider in body.Colliders.ToArray())
        {
            RemoveShapes(collider, keepPairs: true);
            collider.Body = null;
            // Queued rather than rebuilt here: by the time the queue is drained JBody is null, so
            // the collider goes to the next body further up, or becomes static.
            MarkDirty(collider);
        }
        body.Colliders.Clear();
        // Unhooked before the removal so that no event this body raises while leaving reaches the
        // contact tracker.
        jbody.BeginCollide -= _contacts.OnBegin;
        jbody.EndCollide -= _contacts.OnEnd;
        _world.Remove(jbody);
        body.JBody = null;
        _bodies.Remove(body);
        _dirtyBodies.Remove(body);
        body.Dirty = false;
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.IsRegistered) return;
        // Ids start at 1, as 0 means none given yet, and a collider keeps its id when it is
        // registered again.
        if (collider.Id == 0) collider.Id = ++_nextColliderId;
        // Set before MarkDirty, which ignores unregistered colliders; the shapes appear only when
        // the queue is drained.
        collider.IsRegistered = true;
        _colliders.Add(collider);
        MarkDirty(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!collider.IsRegistered) return;
        RemoveShapes(collider, keepPairs: false);
        _triggerTracker.OnColliderRemoved(collider);
        if (collider.Body is { } body)
        {
            body.Colliders.Remove(collider);
            // The body has lost shapes, so its centre of mass and inertia must be worked out
            // again.
            MarkDirty(body);
            collider.Body = null;
        }
        collider.IsRegistered = false;
        collider.Dirty = false;
        _colliders.Remove(collider);
        _dirtyColliders.Remove(collider);
    }

    internal void MarkDirty(Collider collider)
    {
        // The flag mirrors membership of the queue, so a collider is queued once however many
        // changes it gets.
        if (collider.Dirty || !collider.IsRegistered) return;
        collider.Dirty = true;
        _dirtyColliders.Add(collider);
    }

    internal void MarkDirty(RigidBody body)
    {
        if (body.Dirty || body.JBody is null) return;
        body.Dirty = true;
        _dirtyBodies.Add(body);
    }

    /// <summary>Moves the Jitter body to its transform at once (a teleport).</summary>
    internal void Teleport(RigidBody body)
    {
        if (body.JBody is null) return;
        if (!Finite.Of(body.Transform.Position) || !Finite.Of(body.Transform.Rotation))
        {
            body.WarnRefusedTransformPose();
            // Restores the transform from the simulated pose and renews the stamp, so the refused
            // pose is neither used nor reported again by the next scan.
            PutTransformAtBody(body);
            return;
        }
        // Scale is baked into the shapes, so a new scale needs a rebuild; a plain move only needs
        // the new pose below.
        if (body.Transform.LossyScale != body.StampScale) MarkDirty(body);
        PlaceBody(body);
    }

    /// <summary>
    /// Sets the mass and picks the inertia. With a solid shape present and volume in all solid
    /// colliders, Jitter derives inertia from the shapes; otherwise, as for a body with only
    /// triggers, identity inertia is used. The solid test is needed because TrueForAll is also true
    /// for an empty list.
    /// </summary>
    internal void ApplyMass(RigidBody body)
    {
        if (body.JBody is not { } jbody) return;
        var solid = body.Colliders.Exists(c => !c.BuiltAsTrigger && c.Shapes.Count > 0);
        var allHaveVolume = body.Colliders.TrueForAll(c => c.BuiltAsTrigger || c.HasVolume);
        if (solid && allHaveVolume) jbody.SetMassInertia(body.Mass);
        else
        {
            var inertia = JSymmetricMatrix.Identity;
            jbody.SetMassInertia(inertia, body.Mass);
        }
    }

    /// <summary>
    /// Picks up everything changed by hand since the last step: moved or rescaled bodies and
    /// colliders, new or changed colliders, re-parenting.
    /// </summary>
    public void SyncTransforms()
    {
        // Every wheel's ray asks for this; between two moves there is nothing to look for.
        var changes = World.TransformChanges;
        if (changes != _syncedTransformChanges)
        {
            // Taken before the scan: a transform the scan itself moves is looked at again next time.
            _syncedTransformChanges = changes;
            ScanTransforms();
        }
        // Runs even when no transform moved, because property setters and registration also fill
        // the queues.
        ProcessDirty();
    }

    private void ScanTransforms()
    {
        foreach (var body in _bodies)
        {
            if (PoseStamp.OfSelf(body.Transform) != body.Stamp) Teleport(body);
        }
        foreach (var collider in _colliders)
        {
            if (collider.Dirty) continue;
            if (collider.Body is { } owner)
            {
                // The chain stops below the body, so moving the body itself does not rebuild its
                // colliders. A collider on the body's own object has an empty chain and a constant
                // stamp of 17.
                if (PoseStamp.Of(collider.Transform, owner.Transform) != collider.Stamp) MarkDirty(collider);
            }
            else if (PoseStamp.Of(collider.Transform) != collider.Stamp)
            {
                // A static collider's stamp covers its whole chain to the root, so a moved
                // ancestor counts too. Only a changed world scale forces new shapes; otherwise the
                // existing ones are moved.
                if (collider.Transform.LossyScale != collider.StampScale) MarkDirty(collider);
                else PlaceStatic(collider);
            }
        }
    }

    /// <summary>
    /// Colliders go first because their rebuild decides ownership and queues the bodies concerned:
    /// three dirty colliders under one body lead to a single RebuildBody. Each queue is copied and
    /// cleared before its items run, so whatever they queue is kept for a later turn of the loop.
    /// </summary>
    private void ProcessDirty()
    {
        while (_dirtyColliders.Count > 0 || _dirtyBodies.Count > 0)
        {
            if (_dirtyColliders.Count > 0)
            {
                var colliders = _dirtyColliders.ToArray();
                _dirtyColliders.Clear();
                foreach (var collider in colliders) RebuildCollider(collider);
            }
            if (_dirtyBodies.Count > 0)
            {
                var bodies = _dirtyBodies.ToArray();
                _dirtyBodies.Clear();
                foreach (var body in bodies) RebuildBody(body);
            }
        }
    }

    private void RebuildCollider(Collider collider)
    {
        collider.Dirty = false;
        if (!collider.IsRegistered) return;
        // Done before the owner changes, while the shapes still sit in the old body or static
        // body.
        RemoveShapes(collider, keepPairs: true);
        var body = FindBody(collider);
        if (!ReferenceEquals(body, collider.Body))
        {
            if (collider.Body is { } old)
            {
                old.Colliders.Remove(collider);
                MarkDirty(old);
            }
            body?.Colliders.Add(collider);
            collider.Body = body;
        }
        // A body's collider gets no shapes here: they are expressed around the centre of mass,
        // which is known only once RebuildBody has seen all colliders.
        if (body is not null) MarkDirty(body);
        else BuildStatic(collider);
    }

    /// <summary>
    /// Walks up from the collider's own object to the nearest body that is in the simulation. A
    /// disabled body has no JBody and is passed over, so its colliders can join a body above it.
    /// </summary>
    private static RigidBody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<RigidBody>() is { JBody: not null } body) return body;
        }
        return null;
    }

    private void RebuildBody(RigidBody body)
    {
        body.Dirty = false;
        if (body.JBody is not { } jbody) return;
        // All shapes go, not just the changed ones, since a shifted centre of mass moves the frame
        // they are all expressed in.
        foreach (var collider in body.Colliders) RemoveShapes(collider, keepPairs: true);
        var rotation = body.Transform.Rotation;
        var origin = body.Transform.Position;
        body.StampScale = body.Transform.LossyScale;
        body.AppliedCenterOfMass = body.AutomaticCenterOfMass ? ComputeCenterOfMass(body, origin, rotation) : body.ManualCenterOfMass;
        // Needs the centre of mass assigned just above, as the Jitter body is placed at that
        // point.
        PlaceBody(body);
        // The frame has the body's rotation and sits at its centre of mass, without scale, which
        // therefore ends up in the shapes. With no rotation, origin (0, 0, 0) and centre (0, 1,
        // 0), a collider at the origin is built at (0, -1, 0).
        var frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(origin + Vector3.Transform(body.AppliedCenterOfMass, rotation));
        Matrix4x4.Invert(frame, out var toFrame);
        foreach (var collider in body.Colliders)
        {
            if (!collider.HasVolume && !body.IsKinematic && !collider.IsTrigger)
            {
                Log.Warning($"{collider.GetType().Name} on '{collider.Owner.Name}' has no volume and cannot be part of the moving body '{body.Owner.Name}'; it is left out.");
                // Stamped although left out, so the scan does not queue it again until it really
                // moves.
                collider.Stamp = PoseStamp.Of(collider.Transform, body.Transform);
                continue;
            }
            BuildInto(collider, new ShapeFrame(collider.Transform.LocalToWorld * toFrame));
            collider.Stamp = PoseStamp.Of(collider.Transform, body.Transform);
            // Trigger shapes are never added to the Jitter body; they stay in the collider's list,
            // and _triggers holds the collider.
            if (collider.BuiltAsTrigger) continue;
            // Preserve leaves mass alone for each addition; ApplyMass settles it once after the
            // loop.
            jbody.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        }
        ApplyMass(body);
    }

    /// <summary>The volume-weighted centre of the body's solid colliders, in the object's local space.</summary>
    private Vector3 ComputeCenterOfMass(RigidBody body, Vector3 origin, Quaternion rotation)
    {
        var frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(origin);
        Matrix4x4.Invert(frame, out var toFrame);
        var weighted = Vector3.Zero;
        var total = 0f;
        foreach (var collider in body.Colliders)
        {
            // Asks IsTrigger, not BuiltAsTrigger, because the latter still describes the previous
            // build at this point.
            if (collider.IsTrigger || !collider.HasVolume) continue;
            _shapeBuffer.Clear();
            // Built into a scratch list around the object's origin, since the final frame depends
            // on this result. Masses 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3.
            collider.BuildShapes(new ShapeFrame(collider.Transform.LocalToWorld * toFrame), _shapeBuffer);
            foreach (var shape in _shapeBuffer)
            {
                shape.CalculateMassInertia(out _, out var com, out var mass);
                weighted += com.ToNumerics() * mass;
                total += mass;
            }
        }
        _shapeBuffer.Clear();
        return total > 0 ? weighted / total : Vector3.Zero;
    }

    private void BuildStatic(Collider collider)
    {
        var transform = collider.Transform;
        var frame = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
        Matrix4x4.Invert(frame, out var toFrame);
        BuildInto(collider, new ShapeFrame(transform.LocalToWorld * toFrame));
        collider.Stamp = PoseStamp.Of(transform);
        collider.StampScale = transform.LossyScale;
        if (!collider.BuiltAsTrigger && collider.Shapes.Count > 0)
        {
            // No contact handlers are hooked here; contacts with static geometry arrive through
            // the other body's handlers.
            var jbody = _world.CreateRigidBody();
            jbody.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            jbody.Tag = collider;
            collider.StaticBody = jbody;
        }
        PlaceStatic(collider);
        if (collider.StaticBody is { } placed) placed.MotionType = MotionType.Static;
    }

    private void BuildInto(Collider collider, in ShapeFrame frame)
    {
        // Remembers the kind actually built, so RemoveShapes and ApplyMass treat these shapes
        // correctly even if IsTrigger changes before the next rebuild. Callers have emptied
        // collider.Shapes through RemoveShapes first.
        collider.BuiltAsTrigger = collider.IsTrigger;
        collider.BuildShapes(frame, collider.Shapes);
        foreach (var shape in collider.Shapes) _shapeOwners[shape.ShapeId] = collider;
        if (collider.BuiltAsTrigger && collider.Shapes.Count > 0) _triggers.Add(collider);
    }

    /// <summary>Takes a collider's shapes out of the simulation; pairs survive a rebuild but not a removal.</summary>
    private void RemoveShapes(Collider collider, bool keepPairs)
    {
        if (collider.StaticBody is { } staticBody)
        {
            _world.Remove(staticBody);
            collider.StaticBody = null;
        }
        else
        {
            foreach (var shape in collider.Shapes)
                shape.RigidBody?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        foreach (var shape in collider.Shapes) _shapeOwners.Remove(shape.ShapeId);
        if (collider.BuiltAsTrigger) _triggers.Remove(collider);
        collider.Shapes.Clear();
        _contacts.OnShapesRemoved(collider, keepPairs);
    }

    private static void PlaceBody(RigidBody body)
    {
        var jbody = body.JBody!;
        var rotation = body.Transform.Rotation;
        jbody.Orientation = rotation.ToJ();
        // Jitter's position is the centre of mass, not the object's origin. With the object at (5,
        // 0, 0), turned 90° about Z, and a local centre of (0, 1, 0), the offset becomes (-1, 0,
        // 0) and the body goes to (4, 0, 0).
        jbody.Position = (body.Transform.Position + Vector3.Transform(body.AppliedCenterOfMass, rotation)).ToJ();
        body.Stamp = PoseStamp.OfSelf(body.Transform);
    }

    private static void PlaceStatic(Collider collider)
    {
        var transform = collider.Transform;
        // Stored for triggers as well, which have no static body to read a pose from; GetFrame
        // returns these values.
        collider.FramePosition = transform.Position.ToJ();
        collider.FrameOrientation = transform.Rotation.ToJ();
        collider.Stamp = PoseStamp.Of(transform);
        if (collider.StaticBody is { } jbody)
        {
            jbody.Orientation = collider.FrameOrientation;
            jbody.Position = collider.FramePosition;
        }
    }

    private static void WriteBack(RigidBody body)
    {
        // A sleeping body has not moved, so its transform is left untouched.
        if (body.JBody!.IsActive) PutTransformAtBody(body);
    }

    private static void PutTransformAtBody(RigidBody body)
    {
        var jbody = body.JBody!;
        var rotation = jbody.Orientation.ToNumerics();
        // The reverse of PlaceBody: (4, 0, 0) minus the turned offset (-1, 0, 0) gives the
        // object's origin (5, 0, 0) again.
        body.Transform.SetPositionAndRotation(jbody.Position.ToNumerics() - Vector3.Transform(body.AppliedCenterOfMass, rotation), rotation);
        body.Stamp = PoseStamp.OfSelf(body.Transform);
    }

    /// <summary>The pose of the frame a collider's shapes are expressed in.</summary>
    internal static void GetFrame(Collider collider, out JVector position, out JQuaternion orientation)
    {
        // For a body's collider this is the pose at the centre of mass, the same frame RebuildBody
        // expresses the shapes in.
        if (collider.Body?.JBody is { } body)
        {
            position = body.Position;
            orientation = body.Orientation;
        }
        else
        {
            position = collider.FramePosition;
            orientation = collider.FrameOrientation;
        }
    }
}
