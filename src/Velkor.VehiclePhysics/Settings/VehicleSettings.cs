using System.Numerics;

namespace Velkor.VehiclePhysics;

/// <summary>
/// Everything that makes one vehicle handle the way it does: body, wheel layout, suspension,
/// engine and gearbox, brakes, steering, grip, aerodynamics and nitrous. Units are SI (kg, m,
/// N, N·m, N/m, N·s/m, m/s); engine speeds are in revolutions per minute; angles in degrees.
/// Local positions are in the vehicle root's space: +x right, +y up, +z forward, with the
/// root at the bottom of the body.
/// </summary>
public sealed class VehicleSettings
{
    public VehiclePreset Preset { get; set; } = VehiclePreset.Sport;

    // Body
    public float Mass { get; set; } = 1200;
    public Vector3 CenterOfMass { get; set; } = new(0, 0.15f, 0.05f);
    public Vector3 BodySize { get; set; } = new(1.8f, 0.7f, 4.2f);
    public float AngularDrag { get; set; } = 0.3f;

    // Wheel layout: the four wheel mounts sit at (±TrackWidth/2, WheelMountHeight, ±WheelBase/2).
    public float WheelRadius { get; set; } = 0.34f;
    public float WheelWidth { get; set; } = 0.26f;
    public float WheelBase { get; set; } = 2.6f;
    public float TrackWidth { get; set; } = 1.6f;
    public float WheelMountHeight { get; set; } = 0.1f;

    // Suspension
    public float SuspensionTravel { get; set; } = 0.25f;
    public float SpringStiffness { get; set; } = 45_000;
    public float DamperRate { get; set; } = 3_500;

    /// <summary>Force per metre of compression difference between the two wheels of an axle.</summary>
    public float AntiRollStiffness { get; set; } = 30_000;

    // Engine and gearbox
    public DriveLayout Drive { get; set; } = DriveLayout.RearWheels;
    public float MaxEngineTorque { get; set; } = 400;
    public float IdleRpm { get; set; } = 900;
    public float PeakTorqueRpm { get; set; } = 4500;
    public float MaxRpm { get; set; } = 7000;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios { get; set; } = [3.0f, 2.2f, 1.7f, 1.35f, 1.1f];

    public float ReverseRatio { get; set; } = 3.2f;
    public float FinalDrive { get; set; } = 3.0f;
    public float DrivetrainEfficiency { get; set; } = 0.9f;
    public float ShiftUpRpm { get; set; } = 6200;
    public float ShiftDownRpm { get; set; } = 2800;

    /// <summary>Seconds the clutch stays open during a gear change.</summary>
    public float ShiftTime { get; set; } = 0.2f;

    public float MaxSpeed { get; set; } = 42;
    public float MaxReverseSpeed { get; set; } = 10;

    // Brakes: brake torque acts on every wheel, the handbrake on the rear ones.
    public float BrakeTorque { get; set; } = 3_000;
    public float HandbrakeTorque { get; set; } = 2_500;

    /// <summary>Share of its sideways grip a rear wheel keeps with the handbrake fully on.</summary>
    public float HandbrakeGripFactor { get; set; } = 0.45f;

    // Steering
    public float MaxSteerAngle { get; set; } = 32;

    /// <summary>Share of <see cref="MaxSteerAngle"/> left at <see cref="MaxSpeed"/>; it falls off linearly with speed.</summary>
    public float HighSpeedSteerFactor { get; set; } = 0.3f;

    /// <summary>Degrees per second the steered wheels turn towards the requested angle.</summary>
    public float SteerSpeed { get; set; } = 180;

    // Grip: friction coefficients of the tyres along and across their rolling direction.
    public float LongitudinalGrip { get; set; } = 1.7f;
    public float LateralGrip { get; set; } = 1.25f;

    /// <summary>Sideways slip (sideways over rolling speed) at which a tyre gives its full grip.</summary>
    public float PeakSlip { get; set; } = 0.12f;

    /// <summary>
    /// Where tyre forces act between the ground contact (0) and the height of the centre of mass
    /// (1). Higher values take the roll and pitch out of cornering and braking.
    /// </summary>
    public float TyreForceHeight { get; set; } = 0.6f;

    public float RollingResistance { get; set; } = 30;

    // Aerodynamics
    /// <summary>Downward force per (m/s)², pressing the tyres at speed.</summary>
    public float Downforce { get; set; } = 2.5f;

    /// <summary>Air resistance per (m/s)².</summary>
    public float AirDrag { get; set; } = 0.4f;

    // Nitrous
    public float NosForce { get; set; } = 6_000;

    /// <summary>Charge used per second of boosting (a full charge lasts 1 / this seconds).</summary>
    public float NosDrainPerSecond { get; set; } = 0.25f;

    public float NosRefillPerSecond { get; set; } = 0.08f;

    /// <summary>Seconds after boosting ends before the charge starts to refill.</summary>
    public float NosRefillDelay { get; set; } = 1.0f;

    public int GearCount => GearRatios.Length;

    /// <summary>Light sport car: quick, grippy, rear-wheel drive.</summary>
    public static VehicleSettings Sport() => new();

    /// <summary>SUV: heavier and taller, soft and all-wheel drive.</summary>
    public static VehicleSettings Suv() => new()
    {
        Preset = VehiclePreset.Suv,
        Mass = 1900,
        CenterOfMass = new Vector3(0, 0.2f, 0.05f),
        BodySize = new Vector3(1.95f, 0.95f, 4.6f),
        AngularDrag = 0.4f,
        WheelRadius = 0.4f,
        WheelWidth = 0.3f,
        WheelBase = 2.8f,
        TrackWidth = 1.7f,
        SuspensionTravel = 0.3f,
        SpringStiffness = 60_000,
        DamperRate = 5_000,
        AntiRollStiffness = 45_000,
        Drive = DriveLayout.AllWheels,
        MaxEngineTorque = 560,
        PeakTorqueRpm = 3800,
        MaxRpm = 6200,
        ShiftUpRpm = 5500,
        ShiftDownRpm = 2400,
        GearRatios = [3.2f, 2.3f, 1.75f, 1.35f, 1.1f],
        FinalDrive = 3.2f,
        MaxSpeed = 36,
        BrakeTorque = 4_500,
        HandbrakeTorque = 3_500,
        MaxSteerAngle = 30,
        LongitudinalGrip = 1.65f,
        LateralGrip = 1.15f,
        TyreForceHeight = 0.65f,
        Downforce = 2.5f,
        AirDrag = 0.55f,
        NosForce = 8_500,
    };

    /// <summary>Heavy truck or van: slow to speed up, hard to push, rear-wheel drive.</summary>
    public static VehicleSettings Heavy() => new()
    {
        Preset = VehiclePreset.Heavy,
        Mass = 3200,
        CenterOfMass = new Vector3(0, 0.25f, 0.2f),
        BodySize = new Vector3(2.2f, 1.3f, 6.0f),
        AngularDrag = 0.5f,
        WheelRadius = 0.48f,
        WheelWidth = 0.36f,
        WheelBase = 3.8f,
        TrackWidth = 1.9f,
        SuspensionTravel = 0.3f,
        SpringStiffness = 100_000,
        DamperRate = 9_000,
        AntiRollStiffness = 90_000,
        Drive = DriveLayout.RearWheels,
        MaxEngineTorque = 850,
        IdleRpm = 700,
        PeakTorqueRpm = 2500,
        MaxRpm = 4500,
        ShiftUpRpm = 4000,
        ShiftDownRpm = 1700,
        GearRatios = [4.0f, 2.8f, 2.0f, 1.5f, 1.15f],
        ReverseRatio = 4.2f,
        FinalDrive = 3.6f,
        ShiftTime = 0.3f,
        MaxSpeed = 30,
        MaxReverseSpeed = 8,
        BrakeTorque = 9_000,
        HandbrakeTorque = 7_000,
        MaxSteerAngle = 28,
        HighSpeedSteerFactor = 0.35f,
        SteerSpeed = 120,
        LongitudinalGrip = 1.6f,
        LateralGrip = 1.1f,
        TyreForceHeight = 0.7f,
        RollingResistance = 60,
        Downforce = 3f,
        AirDrag = 0.9f,
        NosForce = 14_000,
        NosDrainPerSecond = 0.3f,
    };

    public static VehicleSettings For(VehiclePreset preset) => preset switch
    {
        VehiclePreset.Sport => Sport(),
        VehiclePreset.Suv => Suv(),
        VehiclePreset.Heavy => Heavy(),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "unknown vehicle preset"),
    };

    public VehicleSettings Clone()
    {
        var copy = (VehicleSettings)MemberwiseClone();
        copy.GearRatios = [.. GearRatios];
        return copy;
    }

    /// <summary>Drive torque of the engine at full throttle at <paramref name="rpm"/>: rising from idle to the peak, easing off to the limit.</summary>
    public float EngineTorqueAt(float rpm)
    {
        if (rpm <= IdleRpm) return MaxEngineTorque * 0.6f;
        if (rpm <= PeakTorqueRpm) return MaxEngineTorque * (0.6f + 0.4f * (rpm - IdleRpm) / (PeakTorqueRpm - IdleRpm));
        if (rpm <= MaxRpm) return MaxEngineTorque * (1f - 0.3f * (rpm - PeakTorqueRpm) / (MaxRpm - PeakTorqueRpm));
        return 0;
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first value out of range.</summary>
    public void Validate()
    {
        Positive(Mass, nameof(Mass));
        Positive(BodySize.X, nameof(BodySize));
        Positive(BodySize.Y, nameof(BodySize));
        Positive(BodySize.Z, nameof(BodySize));
        NotNegative(AngularDrag, nameof(AngularDrag));
        Positive(WheelRadius, nameof(WheelRadius));
        Positive(WheelWidth, nameof(WheelWidth));
        Positive(WheelBase, nameof(WheelBase));
        Positive(TrackWidth, nameof(TrackWidth));
        Positive(SuspensionTravel, nameof(SuspensionTravel));
        Positive(SpringStiffness, nameof(SpringStiffness));
        NotNegative(DamperRate, nameof(DamperRate));
        NotNegative(AntiRollStiffness, nameof(AntiRollStiffness));
        Positive(MaxEngineTorque, nameof(MaxEngineTorque));
        Positive(IdleRpm, nameof(IdleRpm));
        if (!(PeakTorqueRpm > IdleRpm && MaxRpm > PeakTorqueRpm))
            throw new ArgumentException("engine speeds must rise: idle < peak torque < maximum", nameof(PeakTorqueRpm));
        if (!(ShiftDownRpm > IdleRpm && ShiftUpRpm > ShiftDownRpm && ShiftUpRpm <= MaxRpm))
            throw new ArgumentException("shift points must lie between idle and the maximum, down below up", nameof(ShiftUpRpm));
        if (GearRatios is null || GearRatios.Length == 0) throw new ArgumentException("at least one forward gear is needed", nameof(GearRatios));
        foreach (var ratio in GearRatios) Positive(ratio, nameof(GearRatios));
        Positive(ReverseRatio, nameof(ReverseRatio));
        Positive(FinalDrive, nameof(FinalDrive));
        if (!(DrivetrainEfficiency is > 0 and <= 1)) throw new ArgumentException("efficiency is in (0, 1]", nameof(DrivetrainEfficiency));
        NotNegative(ShiftTime, nameof(ShiftTime));
        Positive(MaxSpeed, nameof(MaxSpeed));
        Positive(MaxReverseSpeed, nameof(MaxReverseSpeed));
        NotNegative(BrakeTorque, nameof(BrakeTorque));
        NotNegative(HandbrakeTorque, nameof(HandbrakeTorque));
        Fraction(HandbrakeGripFactor, nameof(HandbrakeGripFactor));
        if (!(MaxSteerAngle is > 0 and < 80)) throw new ArgumentException("steering angle is in (0, 80) degrees", nameof(MaxSteerAngle));
        Fraction(HighSpeedSteerFactor, nameof(HighSpeedSteerFactor));
        Positive(SteerSpeed, nameof(SteerSpeed));
        Positive(LongitudinalGrip, nameof(LongitudinalGrip));
        Positive(LateralGrip, nameof(LateralGrip));
        Positive(PeakSlip, nameof(PeakSlip));
        Fraction(TyreForceHeight, nameof(TyreForceHeight));
        NotNegative(RollingResistance, nameof(RollingResistance));
        NotNegative(Downforce, nameof(Downforce));
        NotNegative(AirDrag, nameof(AirDrag));
        NotNegative(NosForce, nameof(NosForce));
        Positive(NosDrainPerSecond, nameof(NosDrainPerSecond));
        NotNegative(NosRefillPerSecond, nameof(NosRefillPerSecond));
        NotNegative(NosRefillDelay, nameof(NosRefillDelay));
        if (!float.IsFinite(CenterOfMass.X) || !float.IsFinite(CenterOfMass.Y) || !float.IsFinite(CenterOfMass.Z))
            throw new ArgumentException("centre of mass must be finite", nameof(CenterOfMass));
        if (!float.IsFinite(WheelMountHeight)) throw new ArgumentException("mount height must be finite", nameof(WheelMountHeight));
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentException($"{name} must be positive and finite, not {value}", name);
    }

    private static void NotNegative(float value, string name)
    {
        if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentException($"{name} must be zero or more and finite, not {value}", name);
    }

    private static void Fraction(float value, string name)
    {
        if (!(value is >= 0 and <= 1)) throw new ArgumentException($"{name} must lie in 0..1, not {value}", name);
    }
}
