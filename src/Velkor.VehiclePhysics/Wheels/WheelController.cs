using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;

namespace Velkor.VehiclePhysics;

/// <summary>
/// One wheel of a vehicle, on a child object placed at the top of its suspension (the mount).
/// Each physics step the vehicle controller asks it to cast its suspension ray straight down
/// the vehicle's up axis, push the body up with a spring and damper, and turn its motor, brake
/// and steering into tyre forces held inside a friction ellipse. Disabling the wheel takes it out
/// of the simulation: it neither holds the body up nor drives.
/// <para>
/// Once its vehicle has initialized, the wheel builds a convex collider on a child named
/// "MeshCollider" at the mount (where the wheel sits at full compression, so it acts as a bump
/// stop and as the wheel's shape in side impacts) and raises <see cref="CollidersBuilt"/>.
/// </para>
/// </summary>
public sealed class WheelController : Behaviour
{
    public const string ColliderObjectName = "MeshCollider";

    /// <summary>Every layer but "Ignore Raycast", where wheel colliders sit.</summary>
    public const int DefaultGroundMask = Layers.Everything & ~(1 << Layers.IgnoreRaycast);

    // Below this rolling speed the sideways slip is measured against it, so a car at rest does not jitter.
    private const float SlipReferenceSpeed = 3f;
    private const int ColliderSegments = 12;

    private float _steerAngle;
    private float _previousCompression;
    private float _spinAngle;

    /// <summary>Raised once, when the wheel has built its collider; carries the wheel and that collider.</summary>
    public event Action<WheelController, ConvexMeshCollider>? CollidersBuilt;

    /// <summary>A new wheel has the wheel and tyre values of default vehicle settings.</summary>
    public WheelController() => Configure(new VehicleSettings());

    public float Radius { get; set; }

    public float Width { get; set; }

    /// <summary>How far the wheel can travel below its mount, in metres (the suspension's rest length).</summary>
    public float SuspensionTravel { get; set; }

    public float SpringStiffness { get; set; }

    public float DamperRate { get; set; }

    public float LongitudinalGrip { get; set; }

    public float LateralGrip { get; set; }

    public float PeakSlip { get; set; }

    public float HandbrakeGripFactor { get; set; }

    public float RollingResistance { get; set; }

    /// <summary>0 at the ground contact, 1 at the height of the centre of mass.</summary>
    public float TyreForceHeight { get; set; }

    public bool IsSteered { get; set; }

    public bool IsDriven { get; set; }

    /// <summary>Whether the handbrake acts on this wheel (the rear ones).</summary>
    public bool HasHandbrake { get; set; }

    /// <summary>Axle index, 0 at the front; wheels of one axle share an anti-roll bar.</summary>
    public int Axle { get; set; }

    /// <summary>Layers the suspension ray hits; the "Ignore Raycast" layer is left out by default.</summary>
    public int GroundMask { get; set; } = DefaultGroundMask;

    /// <summary>The drawn wheel, posed each frame at the wheel centre with its steer and spin.</summary>
    public Transform? Visual { get; set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = float.IsFinite(value) ? value : 0;
    }

    /// <summary>Drive torque at the wheel, N·m; positive drives forwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m (not negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>
    /// Handbrake position 0..1 (only on wheels with <see cref="HasHandbrake"/>): it takes away
    /// sideways grip; its torque comes with <see cref="BrakeTorque"/>.
    /// </summary>
    public float Handbrake { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>The last ground hit (valid while <see cref="IsGrounded"/>).</summary>
    public RayHit GroundHit { get; private set; }

    /// <summary>Metres the spring is compressed, 0..<see cref="SuspensionTravel"/>.</summary>
    public float Compression { get; private set; }

    /// <summary>The force the suspension pushed with in the last step, newtons.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>Spin of the wheel, rad/s (positive rolling forwards).</summary>
    public float AngularVelocity { get; private set; }

    /// <summary>Sideways slip of the last step: sideways speed over rolling speed.</summary>
    public float LateralSlip { get; private set; }

    /// <summary>Whether the tyre forces of the last step hit the friction limit.</summary>
    public bool IsSliding { get; private set; }

    public ConvexMeshCollider? Collider { get; private set; }

    public bool AreCollidersBuilt => Collider.IsAlive();

    /// <summary>The vehicle this wheel belongs to: the nearest controller above it.</summary>
    public VehicleController? Vehicle => Owner.GetComponentInParent<VehicleController>();

    /// <summary>The wheel centre in world space: below the mount by the spring's current length.</summary>
    public Vector3 WheelCenter => Transform.Position - Transform.Up * (SuspensionTravel - Compression);

    /// <summary>
    /// Builds the wheel's convex collider on its "MeshCollider" child (created when missing) and
    /// raises <see cref="CollidersBuilt"/>. Does nothing after the first time.
    /// </summary>
    public void BuildColliders()
    {
        if (AreCollidersBuilt || IsDestroyed) return;
        var holder = Transform.Find(ColliderObjectName)?.Owner;
        if (holder is null)
        {
            // Kept off the suspension rays of other vehicles, like the wheel it stands for.
            holder = Owner.CreateChild(ColliderObjectName);
            holder.Layer = Layers.IgnoreRaycast;
        }
        var collider = holder.GetComponent<ConvexMeshCollider>() ?? holder.AddComponent<ConvexMeshCollider>();
        // Slightly inside the tyre, so it only touches the ground when the suspension bottoms out.
        collider.SetVertices(WheelShape.CylinderPoints(Radius * 0.95f, Width, ColliderSegments));
        Collider = collider;
        Handlers.InvokeEach(CollidersBuilt, h => ((Action<WheelController, ConvexMeshCollider>)h)(this, collider),
            (_, e) => $"{e.GetType().Name} in a colliders-built handler of wheel '{Owner.Name}': {e.Message}");
    }

    /// <summary>Copies the wheel and tyre values of <paramref name="settings"/>.</summary>
    public void Configure(VehicleSettings settings)
    {
        Radius = settings.WheelRadius;
        Width = settings.WheelWidth;
        SuspensionTravel = settings.SuspensionTravel;
        SpringStiffness = settings.SpringStiffness;
        DamperRate = settings.DamperRate;
        LongitudinalGrip = settings.LongitudinalGrip;
        LateralGrip = settings.LateralGrip;
        PeakSlip = settings.PeakSlip;
        HandbrakeGripFactor = settings.HandbrakeGripFactor;
        RollingResistance = settings.RollingResistance;
        TyreForceHeight = settings.TyreForceHeight;
    }

    protected override void OnFirstFrame()
    {
        // A wheel added to a vehicle that is already running builds its own collider.
        if (Vehicle is { IsInitialized: true }) BuildColliders();
    }

    protected override void OnFrame() => PoseVisual();

    /// <summary>Casts the suspension ray and updates the ground contact and the compression.</summary>
    internal void Probe(PhysicsSystem physics)
    {
        var up = Transform.Up;
        var origin = Transform.Position;
        _previousCompression = Compression;
        if (physics.RayCast(origin, -up, out var hit, SuspensionTravel + Radius, GroundMask))
        {
            IsGrounded = true;
            GroundHit = hit;
            Compression = Math.Clamp(SuspensionTravel + Radius - hit.Distance, 0, SuspensionTravel);
        }
        else
        {
            IsGrounded = false;
            Compression = 0;
            SuspensionForce = 0;
        }
    }

    /// <summary>
    /// Applies the suspension and tyre forces of one step to <paramref name="body"/>, after
    /// <see cref="Probe"/>. <paramref name="massShare"/> is the share of the vehicle's mass this
    /// wheel carries, used to keep friction from overshooting within a step.
    /// </summary>
    internal void ApplyForces(RigidBody body, float massShare, bool drive, float dt)
    {
        IsSliding = false;
        LateralSlip = 0;
        if (!IsGrounded || dt <= 0)
        {
            AirSpin(dt, drive);
            return;
        }
        var up = Transform.Up;
        var hit = GroundHit;

        var compressionSpeed = (Compression - _previousCompression) / dt;
        var load = Math.Max(0, SpringStiffness * Compression + DamperRate * compressionSpeed);
        SuspensionForce = load;
        body.AddForceAtPosition(up * load, Transform.Position);

        var heading = Transform.Rotation * Rotations.AngleAxis(_steerAngle, Vector3.UnitY);
        var normal = hit.Normal;
        var right = Vector3.Cross(normal, Vector3.Transform(Vector3.UnitZ, heading));
        if (right.LengthSquared() < 1e-8f) return;
        right = Vector3.Normalize(right);
        var forward = Vector3.Cross(right, normal);

        var velocity = body.GetPointVelocity(hit.Point);
        if (hit.Body is { IsKinematic: false } ground) velocity -= ground.GetPointVelocity(hit.Point);
        var rolling = Vector3.Dot(velocity, forward);
        var sideways = Vector3.Dot(velocity, right);

        var handbrake = HasHandbrake ? Math.Clamp(Handbrake, 0, 1) : 0;
        var lateralGrip = LateralGrip * (1 - handbrake * (1 - HandbrakeGripFactor));
        var maxLateral = lateralGrip * load;
        var maxLongitudinal = LongitudinalGrip * load;

        LateralSlip = sideways / Math.Max(Math.Abs(rolling), SlipReferenceSpeed);
        var lateral = -MathF.Sign(sideways) * Math.Min(
            Math.Min(Math.Abs(LateralSlip) / PeakSlip, 1f) * maxLateral,
            Math.Abs(sideways) * massShare / dt);

        var stopping = Math.Abs(rolling) * massShare / dt;
        var brakeForce = Math.Max(0, BrakeTorque) / Radius;
        var longitudinal = drive ? MotorTorque / Radius : 0;
        longitudinal -= MathF.Sign(rolling) * Math.Min(brakeForce + RollingResistance, stopping);

        var ellipse = Square(longitudinal / Math.Max(maxLongitudinal, 1e-3f)) + Square(lateral / Math.Max(maxLateral, 1e-3f));
        if (ellipse > 1)
        {
            var scale = 1f / MathF.Sqrt(ellipse);
            longitudinal *= scale;
            lateral *= scale;
            IsSliding = true;
        }

        var comHeight = Vector3.Dot(body.WorldCenterOfMass - hit.Point, up);
        var point = hit.Point + up * (comHeight * TyreForceHeight);
        var force = forward * longitudinal + right * lateral;
        body.AddForceAtPosition(force, point);
        if (hit.Body is { IsKinematic: false } other && !ReferenceEquals(other, body)) other.AddForceAtPosition(-force, hit.Point);

        var locked = BrakeTorque > 0 && IsSliding && Math.Abs(MotorTorque) < 1e-3f;
        AngularVelocity = locked ? 0 : rolling / Radius;
        if (IsSliding && drive && Math.Abs(MotorTorque) > 1e-3f) AngularVelocity += MathF.Sign(MotorTorque) * 4f;
    }

    /// <summary>Reaches towards <paramref name="target"/> degrees at <paramref name="degreesPerSecond"/>.</summary>
    internal void SteerTowards(float target, float degreesPerSecond, float dt)
    {
        var step = degreesPerSecond * dt;
        _steerAngle += Math.Clamp(target - _steerAngle, -step, step);
    }

    /// <summary>Sets the drawn wheel at the wheel centre, turned by steering and spin.</summary>
    internal void PoseVisual()
    {
        if (!Visual.IsAlive()) return;
        var dt = World.Time.DeltaTime;
        _spinAngle = Rotations.Wrap360(_spinAngle + AngularVelocity * Rotations.Rad2Deg * dt);
        if (Visual.Parent == Transform)
        {
            Visual.LocalPosition = -Vector3.UnitY * (SuspensionTravel - Compression);
            Visual.LocalRotation = Rotations.AngleAxis(_steerAngle, Vector3.UnitY) * Rotations.AngleAxis(_spinAngle, Vector3.UnitX);
        }
        else
        {
            Visual.Position = WheelCenter;
            Visual.Rotation = Transform.Rotation * Rotations.AngleAxis(_steerAngle, Vector3.UnitY) * Rotations.AngleAxis(_spinAngle, Vector3.UnitX);
        }
    }

    private void AirSpin(float dt, bool drive)
    {
        if (drive && Math.Abs(MotorTorque) > 1e-3f) AngularVelocity += MathF.Sign(MotorTorque) * 20f * dt;
        if (BrakeTorque > 0 || (HasHandbrake && Handbrake > 0)) AngularVelocity = 0;
        AngularVelocity *= 1f - Math.Min(1f, 0.5f * dt);
    }

    private static float Square(float x) => x * x;
}
