/*
 * Stores an object's pose relative to its parent and derives every world value by walking up the
 * parent chain at each read, so nothing cached can go stale, but deep chains cost more. World
 * setters convert through the parent and end in the local setters, which normalise the rotation
 * and call Changed to move the counters. The hierarchy is held twice, as a Parent link and as the
 * parent's ordered child list, with parentless objects listed by the World instead; SetParent
 * keeps these in step and then reports any change of activity to the owner.
 */
using System.Numerics;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// World values are computed from the parent chain on demand.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// SceneObject attaches the new transform to itself straight after construction; the pose
    /// setters reach the world through Owner, so none may run before that.
    /// </summary>
    internal Transform()
    {
    }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Bumped on every change to this transform's local pose; lets systems notice movement cheaply.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    /// <summary>
    /// The angles are not stored: reading converts the quaternion back, so the result can be a
    /// different triple than the one set, for the same rotation.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale)
                        * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            // With row vectors the left factor applies first: own scale, rotation and translation,
            // then the parent's matrix.
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// A zero scale anywhere up the chain makes the matrix singular; identity is then returned, so
    /// world points come back unchanged as local ones.
    /// </summary>
    public Matrix4x4 WorldToLocal =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor applies first, so the local rotation runs
        // before the parent's; the setter cancels the parent's from the left.
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction to world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        // Closer than about 1e-6 units (squared, 1e-12) there is no usable direction, so the
        // rotation is left as it was.
        if (direction.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(direction, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = Rotations.Euler(eulerDegrees);
        // Delta on the left turns about the world axes after the current rotation; on the right it
        // turns about the object's own axes.
        Rotation = worldSpace ? delta * Rotation : Rotation * delta;
    }

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Orbits this transform about a world point and axis, turning it by the same angle.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // The offset from the point is turned, then added back: at (3,0,0), 180 degrees about Y
        // through (1,0,0) turns offset (2,0,0) into (-2,0,0), giving (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.Owner.Name == name) return child;
        return null;
    }

    /// <summary>
    /// Counts a transform as its own child, which lets SetParent refuse self-parenting with the
    /// same test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? Owner.World.RootIndexOf(Owner);
        set
        {
            if (Parent is null)
            {
                Owner.World.MoveRoot(Owner, value);
                return;
            }
            var list = Parent._children;
            list.Remove(this);
            // The index applies to the list after removal: in A, B, C, setting A to 1 gives B, A,
            // C. Clamping lets int.MaxValue mean last.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorldPose"/> the world position,
    /// rotation and (approximately) scale stay; without it the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        // A cycle would make the loops that climb Parent, such as Root, run forever.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{Owner.Name}' under its own descendant '{parent.Owner.Name}'");

        // World values and activity must be read before relinking, since all of them depend on the
        // old parent chain.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = Owner.ActiveInHierarchy;

        if (Parent is null) Owner.World.RemoveRoot(Owner);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null) Owner.World.AddRoot(Owner);
        else parent._children.Add(this);

        if (keepWorldPose)
        {
            // These setters convert through the new Parent, so they must follow its assignment.
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Dividing undoes the new parent's scale: world scale 6 under a parent of 2 becomes
            // local 3. A zero parent axis cannot be divided out, so the world scale is used as it
            // is.
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        // Needed when the local pose is kept, as no setter has run, yet the world pose may differ.
        Changed();
        // Comes last so that lifecycle work set off by the move sees the finished hierarchy and
        // pose.
        Owner.OnHierarchyActivityMaybeChanged(wasActive);
    }

    private void Changed()
    {
        Version++;
        Owner.World.TransformChanges++;
    }

    /// <summary>
    /// Removes the list entry only; the destroyed child's own Parent link stays set.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);
}
