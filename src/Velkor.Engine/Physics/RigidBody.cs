using System.Globalization;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velkor.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. Its pose is written to the object's transform after each
/// physics step; moving the transform by hand teleports the body. Colliders on the object and
/// on its children (down to the next body) form its shape. Values set while the body is not in
/// the simulation are kept and applied when it enters. A non-finite pose, velocity, force or
/// torque is refused with a warning and the body keeps its last good state, so one bad value
/// cannot spread through the simulation.
/// </summary>
[OnePerObject]
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private bool _automaticCenterOfMass = true;
    private Vector3 _pendingForce;
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingTorque;
    private Vector3 _pendingAngularAcceleration;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    private bool _kinematicMoveActive;
    private float _dampingStep = -1;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            System?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: velocity shrinks by 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0, value); _dampingStep = -1; }
    }

    /// <summary>Angular drag, the same way as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); _dampingStep = -1; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (JBody is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by the game (<see cref="MovePosition"/> or its transform) and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (JBody is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }
    }

    /// <summary>Smoothing of the drawn pose between steps, left to the renderer.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Sweeps fast bodies so they do not pass through thin geometry (costs extra work).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; if (JBody is { } b) b.EnableCcd = value; }
    }

    /// <summary>World position of the body's object as simulated.</summary>
    public Vector3 Position
    {
        get => JBody is { } b ? b.Position.ToNumerics() - Vector3.Transform(AppliedCenterOfMass, b.Orientation.ToNumerics()) : Transform.Position;
        set
        {
            if (Refuses("position", value)) return;
            Transform.Position = value;
            System?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => JBody is { } b ? b.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            if (Refuses("rotation", value)) return;
            Transform.Rotation = value;
            System?.Teleport(this);
        }
    }

    /// <summary>Linear velocity in m/s; setting it on a kinematic body has no effect.</summary>
    public Vector3 Velocity
    {
        get => JBody is { } b ? b.Velocity.ToNumerics() : _velocity;
        set
        {
            if (_isKinematic || Refuses("velocity", value)) return;
            _velocity = value;
            if (JBody is { } b) b.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in rad/s, world axes; setting it on a kinematic body has no effect.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is { } b ? b.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (_isKinematic || Refuses("angular velocity", value)) return;
            _angularVelocity = value;
            if (JBody is { } b) b.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space (unscaled). Until set, it is worked out from the
    /// solid colliders' volumes.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => JBody is not null ? AppliedCenterOfMass : _centerOfMass;
        set
        {
            _centerOfMass = value;
            _automaticCenterOfMass = false;
            System?.MarkDirty(this);
        }
    }

    public Vector3 WorldCenterOfMass => JBody is { } b ? b.Position.ToNumerics() : Transform.TransformPoint(_centerOfMass);

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _automaticCenterOfMass = true;
        System?.MarkDirty(this);
    }

    public bool IsSleeping => JBody is { IsActive: false };

    public void Sleep() => JBody?.SetActivationState(false);

    public void WakeUp() => JBody?.SetActivationState(true);

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step (kinematic bodies sweep there and push).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Refuses("move position", position)) _movePosition = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Refuses("move rotation", rotation)) _moveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Adds a force through the centre of mass. Force and acceleration act over the next step; impulse and velocity change act at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Refuses("force", force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Refuses("force", force) || Refuses("force position", position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque (world axes); impulse mode gives an angular impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Refuses("torque", torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeAngularVelocity(ApplyInverseInertia(torque)); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(torque); break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>: full <paramref name="force"/> at the
    /// centre, falling off linearly to nothing at <paramref name="radius"/> (no effect beyond; a
    /// radius of 0 or less means no fall-off). The push points from the centre lowered by
    /// <paramref name="upwardsModifier"/> to the body's centre of mass, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Refuses("explosion centre", center)) return;
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier))
        {
            Warn("explosion", string.Create(CultureInfo.InvariantCulture, $"(force {force}, radius {radius}, upwards {upwardsModifier})"));
            return;
        }
        var com = WorldCenterOfMass;
        var distance = Vector3.Distance(com, center);
        var scale = 1f;
        if (radius > 0)
        {
            if (distance >= radius) return;
            scale = 1f - distance / radius;
        }
        var direction = com - (center - new Vector3(0, upwardsModifier, 0));
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (force * scale), mode);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal PhysicsSystem? System { get; set; }

    internal JBody? JBody { get; set; }

    internal readonly List<Collider> Colliders = [];

    internal Vector3 AppliedCenterOfMass { get; set; }

    internal bool AutomaticCenterOfMass => _automaticCenterOfMass;

    internal Vector3 ManualCenterOfMass => _centerOfMass;

    internal long Stamp { get; set; }

    internal Vector3 StampScale { get; set; }

    internal bool Dirty { get; set; }

    /// <summary>Velocity at the start of the current step, for contact relative velocities.</summary>
    internal Vector3 PreStepVelocity { get; private set; }

    protected internal override void OnEnable()
    {
        System = World.GetSystem<PhysicsSystem>();
        System.AddBody(this);
    }

    protected internal override void OnDisable() => System?.RemoveBody(this);

    /// <summary>Copies the settings into a fresh Jitter body.</summary>
    internal void Configure(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuousCollision;
        body.Tag = this;
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
        _dampingStep = -1;
    }

    /// <summary>Keeps the current velocities for when the body comes back into the simulation.</summary>
    internal void Retire()
    {
        if (JBody is { } b && !_isKinematic)
        {
            _velocity = b.Velocity.ToNumerics();
            _angularVelocity = b.AngularVelocity.ToNumerics();
        }
        _pendingForce = _pendingAcceleration = _pendingTorque = _pendingAngularAcceleration = Vector3.Zero;
        _movePosition = null;
        _moveRotation = null;
        _kinematicMoveActive = false;
    }

    /// <summary>Applies pending moves, forces and drag; records the velocity the step starts from.</summary>
    internal void BeforeStep(float dt)
    {
        var body = JBody!;
        if (_dampingStep != dt)
        {
            _dampingStep = dt;
            body.Damping = (DampingFactor(_drag, dt), DampingFactor(_angularDrag, dt));
        }
        if (_movePosition is not null || _moveRotation is not null) StartMove(body, dt);
        if (!_isKinematic && (_pendingForce != Vector3.Zero || _pendingAcceleration != Vector3.Zero))
        {
            ChangeVelocity((_pendingForce / _mass + _pendingAcceleration) * dt);
            _pendingForce = _pendingAcceleration = Vector3.Zero;
        }
        if (!_isKinematic && (_pendingTorque != Vector3.Zero || _pendingAngularAcceleration != Vector3.Zero))
        {
            ChangeAngularVelocity((ApplyInverseInertia(_pendingTorque) + _pendingAngularAcceleration) * dt);
            _pendingTorque = _pendingAngularAcceleration = Vector3.Zero;
        }
        PreStepVelocity = body.Velocity.ToNumerics();
    }

    /// <summary>Ends a kinematic sweep: the body stops at its target.</summary>
    internal void AfterStep()
    {
        if (!_kinematicMoveActive) return;
        _kinematicMoveActive = false;
        JBody!.Velocity = JVector.Zero;
        JBody.AngularVelocity = JVector.Zero;
    }

    private void StartMove(JBody body, float dt)
    {
        var rotation = _moveRotation ?? body.Orientation.ToNumerics();
        var com = Vector3.Transform(AppliedCenterOfMass, rotation);
        var target = (_movePosition ?? Position) + com;
        _movePosition = null;
        _moveRotation = null;
        if (_isKinematic && dt > 0)
        {
            // Sweep by velocity so the move pushes what is in the way.
            body.Velocity = ((target - body.Position.ToNumerics()) / dt).ToJ();
            body.AngularVelocity = (AngularStep(body.Orientation.ToNumerics(), rotation) / dt).ToJ();
            _kinematicMoveActive = true;
        }
        else
        {
            body.Position = target.ToJ();
            body.Orientation = rotation.ToJ();
        }
    }

    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * angle;
    }

    private static float DampingFactor(float drag, float dt) => drag * dt / (1f + drag * dt);

    private void ChangeVelocity(Vector3 change)
    {
        if (JBody is { } b)
        {
            b.Velocity = (b.Velocity.ToNumerics() + change).ToJ();
            if (change != Vector3.Zero) b.SetActivationState(true);
        }
        else _velocity += change;
    }

    private void ChangeAngularVelocity(Vector3 change)
    {
        if (JBody is { } b)
        {
            b.AngularVelocity = (b.AngularVelocity.ToNumerics() + change).ToJ();
            if (change != Vector3.Zero) b.SetActivationState(true);
        }
        else _angularVelocity += change;
    }

    /// <summary>Says why a transform moved by hand to a non-finite pose is put back where the body is.</summary>
    internal void WarnRefusedTransformPose() =>
        Warn("transform pose", $"{Format(Transform.Position)} {Format(Transform.Rotation)}");

    private bool Refuses(string what, Vector3 value)
    {
        if (Finite.Of(value)) return false;
        Warn(what, Format(value));
        return true;
    }

    private bool Refuses(string what, Quaternion value)
    {
        if (Finite.Of(value)) return false;
        Warn(what, Format(value));
        return true;
    }

    private void Warn(string what, string value) =>
        Log.Warning($"Rigid body on '{Owner.Name}' refused the non-finite {what} {value}; it keeps its last good state.");

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");

    private static string Format(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X}, {q.Y}, {q.Z}, {q.W})");

    /// <summary>World-space inverse inertia times a vector (before entering the simulation: mass only).</summary>
    private Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        if (JBody is not { } b) return worldVector / _mass;
        var q = b.Orientation;
        var v = worldVector.ToJ();
        var local = JVector.ConjugatedTransform(v, q);
        var inverse = b.InverseInertia;
        var scaled = JVector.Transform(local, inverse);
        return JVector.Transform(scaled, q).ToNumerics();
    }
}
