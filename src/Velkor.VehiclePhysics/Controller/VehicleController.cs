using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;

namespace Velkor.VehiclePhysics;

/// <summary>
/// Drives a vehicle: a rigid body on the root with wheel controllers below it, an input handler
/// and optional modules (such as <see cref="NosModule"/>).
/// <para>
/// Initialization happens at the controller's first frame, so it always comes after the
/// creation callbacks of every component of the vehicle, also for a vehicle built from a
/// template or by networked instantiation. It applies <see cref="Settings"/> to the body, the
/// wheels and the modules, lets every wheel build its collider (each raises its
/// colliders-built event), starts the engine sound, sets <see cref="IsInitialized"/> and then
/// raises <see cref="Initialized"/>.
/// </para>
/// <para>
/// Each fixed step it turns the driver's controls into steering, engine, brake and tyre forces.
/// A remote copy (<see cref="IsRemote"/>) ignores its input handler and follows the state last
/// given to <see cref="SetMultiplayerState"/>: steering, pedal, gear, engine speed and boost drive
/// its wheels, engine sound and modules, while its body is moved by replication (no drive,
/// brake or boost forces; the suspension still carries it between updates).
/// </para>
/// </summary>
[OnePerObject]
[Requires(typeof(RigidBody), typeof(VehicleInput))]
public sealed class VehicleController : Behaviour
{
    private const float RadiansToRpm = 30f / MathF.PI;
    public const string EngineSoundObjectName = "EngineSound";

    private readonly Drivetrain _drivetrain = new();
    private readonly List<WheelController> _wheels = [];
    private readonly List<VehicleModule> _modules = [];
    private VehicleSettings _settings = VehicleSettings.Sport();
    private VehicleMultiplayerState _remoteState;
    private AudioSource? _engineSound;
    private bool _cruising;
    private float _cruiseSpeed;

    /// <summary>Raised once, when <see cref="IsInitialized"/> becomes true.</summary>
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The handling of this vehicle (validated when set). The body, the wheels and the modules
    /// take their values from it at initialization and whenever it is set afterwards.
    /// </summary>
    public VehicleSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
            if (IsInitialized) ApplySettings();
        }
    }

    public RigidBody? Body => GetComponent<RigidBody>();

    public VehicleInput Input => GetComponent<VehicleInput>()!;

    /// <summary>The wheels found at initialization, in hierarchy order.</summary>
    public IReadOnlyList<WheelController> Wheels => _wheels;

    /// <summary>Set on copies of other players' vehicles: follow the received state, ignore local input.</summary>
    public bool IsRemote { get; set; }

    /// <summary>Whether the gearbox shifts by itself (and selects reverse); otherwise only shift requests change gear.</summary>
    public bool AutomaticGearbox { get; set; } = true;

    public bool EngineRunning { get; set; } = true;

    public bool Headlights { get; set; }

    /// <summary>-1 reverse, 0 neutral, 1.. forward gears.</summary>
    public int Gear => _drivetrain.Gear;

    /// <summary>Engine speed, rad/s.</summary>
    public float EngineAngularVelocity => _drivetrain.EngineAngularVelocity;

    public float EngineRpm => _drivetrain.EngineAngularVelocity * RadiansToRpm;

    /// <summary>0 engaged, 1 open.</summary>
    public float Clutch => _drivetrain.Clutch;

    /// <summary>Speed along the vehicle's forward axis, m/s (negative when reversing).</summary>
    public float ForwardSpeed => Body is { } body ? Vector3.Dot(body.Velocity, Transform.Forward) : 0;

    /// <summary>Steering in effect, -1..1 (the input handler's, or the received one on a remote copy).</summary>
    public float Steering => IsRemote ? _remoteState.Steering : Input.Steering;

    /// <summary>Accelerator in effect, 0..1.</summary>
    public float Throttle => IsRemote ? Math.Max(0, _remoteState.Throttle) : Input.Throttle;

    /// <summary>Brake pedal in effect, 0..1.</summary>
    public float Brake => IsRemote ? Math.Max(0, -_remoteState.Throttle) : Input.Brake;

    public float Handbrake => IsRemote ? _remoteState.Handbrake : Input.Handbrake;

    public bool BoostRequested => IsRemote ? _remoteState.Boost : Input.Boost;

    public VehicleLights Lights
    {
        get
        {
            if (IsRemote) return (VehicleLights)_remoteState.LightState;
            var lights = Headlights ? VehicleLights.Headlights : VehicleLights.None;
            if (Gear < 0) lights |= VehicleLights.Reverse;
            if ((Gear < 0 ? Throttle : Brake) > 0.1f) lights |= VehicleLights.Brake;
            return lights;
        }
    }

    /// <summary>The looping engine sound, created at initialization.</summary>
    public AudioSource? EngineSound => _engineSound.IsAlive() ? _engineSound : null;

    /// <summary>The first module of type <typeparamref name="T"/> on the vehicle (inactive ones included), or null.</summary>
    public T? GetModule<T>() where T : VehicleModule => Owner.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>Every module of the vehicle; those present at initialization are the ones stepped.</summary>
    public List<VehicleModule> GetModules() => Owner.GetComponentsInChildren<VehicleModule>(includeInactive: true);

    public bool ShiftUp()
    {
        if (Gear >= _settings.GearCount) return false;
        _drivetrain.SetGear(Gear + 1, _settings, withShiftTime: true);
        return true;
    }

    public bool ShiftDown()
    {
        if (Gear <= -1) return false;
        _drivetrain.SetGear(Gear - 1, _settings, withShiftTime: true);
        return true;
    }

    /// <summary>
    /// The driver state to send to copies. On a remote copy it is the state last set; otherwise
    /// it is read from this vehicle (the shift, engine, flip and trailer flags are the input
    /// handler's requests not yet taken).
    /// </summary>
    public VehicleMultiplayerState GetMultiplayerState()
    {
        if (IsRemote) return _remoteState;
        var input = Input;
        return new VehicleMultiplayerState
        {
            LightState = (int)Lights,
            EngineAngularVelocity = _drivetrain.EngineAngularVelocity,
            Steering = input.Steering,
            Throttle = input.Pedal,
            Clutch = _drivetrain.Clutch,
            Handbrake = input.Handbrake,
            GearToShiftInto = Gear,
            ShiftUp = input.ShiftUpRequested,
            ShiftDown = input.ShiftDownRequested,
            TrailerAttachDetach = input.TrailerToggleRequested,
            Horn = input.Horn,
            EngineStartStop = input.EngineStartStopRequested,
            CruiseControl = input.CruiseControl,
            Boost = input.Boost,
            FlipOver = input.FlipOverRequested,
        };
    }

    /// <summary>
    /// Takes a received driver state (followed while <see cref="IsRemote"/>). Values out of range
    /// are brought into range; a non-finite float is replaced by 0.
    /// </summary>
    public void SetMultiplayerState(in VehicleMultiplayerState state)
    {
        var s = state;
        s.EngineAngularVelocity = Math.Clamp(Finite(s.EngineAngularVelocity), 0, _settings.MaxRpm * 1.2f / RadiansToRpm);
        s.Steering = Math.Clamp(Finite(s.Steering), -1, 1);
        s.Throttle = Math.Clamp(Finite(s.Throttle), -1, 1);
        s.Clutch = Math.Clamp(Finite(s.Clutch), 0, 1);
        s.Handbrake = Math.Clamp(Finite(s.Handbrake), 0, 1);
        s.GearToShiftInto = Math.Clamp(s.GearToShiftInto, -1, _settings.GearCount);
        _remoteState = s;
        if (!IsRemote) return;
        _drivetrain.SetGear(s.GearToShiftInto, _settings, withShiftTime: false);
        _drivetrain.EngineAngularVelocity = s.EngineAngularVelocity;
        _drivetrain.Clutch = s.Clutch;
    }

    protected override void OnFirstFrame() => Initialize();

    protected override void OnEnable()
    {
        if (_engineSound.IsAlive()) _engineSound.Enabled = true;
    }

    protected override void OnDisable()
    {
        foreach (var wheel in _wheels)
        {
            if (!wheel.IsAlive()) continue;
            wheel.MotorTorque = 0;
            wheel.BrakeTorque = 0;
        }
        if (_engineSound.IsAlive()) _engineSound.Enabled = false;
    }

    protected override void OnFixedStep()
    {
        if (!IsInitialized || Body is not { IsActiveAndEnabled: true } body) return;
        var dt = World.Time.FixedDeltaTime;
        if (!IsRemote) TakeRequests(body);
        var physics = World.GetSystem<PhysicsSystem>();
        var forwardSpeed = Vector3.Dot(body.Velocity, Transform.Forward);
        var speed = body.Velocity.Length();

        var steerLimit = _settings.MaxSteerAngle * Lerp(1, _settings.HighSpeedSteerFactor, Math.Clamp(speed / _settings.MaxSpeed, 0, 1));
        var steerAngle = Steering * steerLimit;
        var brake = Brake;
        var handbrake = Handbrake;
        var throttle = IsRemote ? Throttle : CruiseThrottle(forwardSpeed);
        float drive = 0, brakePedal = 0;
        if (!IsRemote) drive = _drivetrain.Step(_settings, throttle, brake, forwardSpeed, AutomaticGearbox, EngineRunning, dt, out brakePedal);

        var active = 0;
        var driven = 0;
        foreach (var wheel in _wheels)
        {
            if (!IsLive(wheel)) continue;
            active++;
            if (wheel.IsDriven) driven++;
        }
        if (active == 0) return;
        var massShare = body.Mass / active;
        foreach (var wheel in _wheels)
        {
            if (!IsLive(wheel)) continue;
            if (wheel.IsSteered) wheel.SteerTowards(steerAngle, _settings.SteerSpeed, dt);
            wheel.Handbrake = wheel.HasHandbrake ? handbrake : 0;
            wheel.MotorTorque = wheel.IsDriven && driven > 0 ? drive / driven * wheel.Radius : 0;
            wheel.BrakeTorque = IsRemote ? 0 : brakePedal * _settings.BrakeTorque + (wheel.HasHandbrake ? handbrake * _settings.HandbrakeTorque : 0);
            wheel.Probe(physics);
        }
        ApplyAntiRoll(body);
        foreach (var wheel in _wheels)
        {
            if (!IsLive(wheel)) continue;
            wheel.ApplyForces(body, massShare, drive: !IsRemote, dt);
        }
        if (!IsRemote) ApplyAerodynamics(body);
        foreach (var module in _modules)
        {
            if (module.IsAlive() && module.IsActiveAndEnabled) module.OnVehicleStep(this, dt);
        }
    }

    protected override void OnFrame()
    {
        if (!_engineSound.IsAlive()) return;
        var idle = _settings.IdleRpm / RadiansToRpm;
        var max = _settings.MaxRpm / RadiansToRpm;
        var load = Math.Clamp((EngineAngularVelocity - idle) / (max - idle), 0, 1);
        _engineSound.Pitch = EngineRunning ? 0.6f + 1.4f * load : 0;
        _engineSound.Volume = EngineRunning ? 0.35f + 0.45f * Throttle : 0;
    }

    private void Initialize()
    {
        if (IsInitialized) return;
        _wheels.Clear();
        _wheels.AddRange(Owner.GetComponentsInChildren<WheelController>(includeInactive: true));
        _modules.Clear();
        _modules.AddRange(GetModules());
        ApplySettings();
        foreach (var wheel in _wheels) wheel.BuildColliders();
        CreateEngineSound();
        IsInitialized = true;
        Handlers.InvokeEach(Initialized, h => ((Action)h)(),
            (_, e) => $"{e.GetType().Name} in an initialized handler of vehicle '{Owner.Name}': {e.Message}");
    }

    private void ApplySettings()
    {
        if (Body is { } body)
        {
            body.Mass = _settings.Mass;
            body.CenterOfMass = _settings.CenterOfMass;
            body.AngularDrag = _settings.AngularDrag;
        }
        foreach (var wheel in _wheels)
        {
            if (wheel.IsAlive()) wheel.Configure(_settings);
        }
        foreach (var module in GetModules()) module.Configure(_settings);
        if (Gear > _settings.GearCount) _drivetrain.SetGear(_settings.GearCount, _settings, withShiftTime: false);
    }

    private void CreateEngineSound()
    {
        var holder = Transform.Find(EngineSoundObjectName)?.Owner ?? Owner.CreateChild(EngineSoundObjectName);
        var source = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        source.Clip ??= World.GetSystem<VehicleSoundBank>().EngineLoop;
        source.Loop = true;
        source.SpatialBlend = 1;
        source.MinDistance = 4;
        source.MaxDistance = 80;
        source.PlayOnEnable = true;
        source.Enabled = Enabled;
        if (source.IsActiveAndEnabled && !source.IsPlaying) source.Play();
        _engineSound = source;
    }

    private void TakeRequests(RigidBody body)
    {
        var input = Input;
        if (input.ShiftUpRequested) ShiftUp();
        if (input.ShiftDownRequested) ShiftDown();
        if (input.EngineStartStopRequested) EngineRunning = !EngineRunning;
        if (input.FlipOverRequested) FlipOver(body);
        input.ClearRequests();
    }

    /// <summary>Puts an overturned vehicle upright (same heading), a little above where it was, at rest.</summary>
    private void FlipOver(RigidBody body)
    {
        if (Vector3.Dot(Transform.Up, Vector3.UnitY) > 0.5f) return;
        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        var heading = flat.LengthSquared() > 1e-6f ? Rotations.LookRotation(flat) : Quaternion.Identity;
        body.Position += Vector3.UnitY * (_settings.BodySize.Y + _settings.WheelRadius);
        body.Rotation = heading;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private float CruiseThrottle(float forwardSpeed)
    {
        var input = Input;
        if (!input.CruiseControl)
        {
            _cruising = false;
            return input.Throttle;
        }
        if (!_cruising)
        {
            _cruising = true;
            _cruiseSpeed = Math.Max(0, forwardSpeed);
        }
        if (input.Throttle > 0 || input.Brake > 0) return input.Throttle;
        return Math.Clamp((_cruiseSpeed - forwardSpeed) * 0.5f, 0, 1);
    }

    /// <summary>Each axle's bar pushes its more compressed wheel up and the other down, by the compression difference.</summary>
    private void ApplyAntiRoll(RigidBody body)
    {
        var stiffness = _settings.AntiRollStiffness;
        if (stiffness <= 0) return;
        for (var i = 0; i < _wheels.Count; i++)
        {
            var left = _wheels[i];
            if (!IsLive(left) || !IsLeft(left)) continue;
            for (var j = 0; j < _wheels.Count; j++)
            {
                var right = _wheels[j];
                if (i == j || !IsLive(right) || right.Axle != left.Axle || IsLeft(right)) continue;
                var force = (left.Compression - right.Compression) * stiffness;
                var up = Transform.Up;
                if (left.IsGrounded) body.AddForceAtPosition(up * force, left.Transform.Position);
                if (right.IsGrounded) body.AddForceAtPosition(-up * force, right.Transform.Position);
                break;
            }
        }
    }

    private void ApplyAerodynamics(RigidBody body)
    {
        var velocity = body.Velocity;
        var speedSquared = velocity.LengthSquared();
        if (speedSquared < 1e-4f) return;
        var grounded = _wheels.Exists(w => IsLive(w) && w.IsGrounded);
        if (grounded) body.AddForce(-Transform.Up * (_settings.Downforce * speedSquared));
        body.AddForce(-velocity * (MathF.Sqrt(speedSquared) * _settings.AirDrag));
    }

    private bool IsLeft(WheelController wheel) => Transform.InverseTransformPoint(wheel.Transform.Position).X < 0;

    private static bool IsLive(WheelController wheel) => wheel.IsAlive() && wheel.IsActiveAndEnabled;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Finite(float value) => float.IsFinite(value) ? value : 0;
}
