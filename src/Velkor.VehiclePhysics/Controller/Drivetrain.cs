namespace Velkor.VehiclePhysics;

/// <summary>
/// Engine, clutch and gearbox of one vehicle. Gear -1 is reverse, 0 neutral, 1.. the forward
/// gears. The automatic gearbox shifts on engine speed, and selects reverse when the brake is
/// held at a standstill (the brake pedal then drives backwards and the throttle brakes).
/// </summary>
internal sealed class Drivetrain
{
    private const float RpmToRadians = MathF.PI / 30f;
    private float _shiftTimer;

    public int Gear { get; private set; } = 1;

    /// <summary>Engine speed, rad/s.</summary>
    public float EngineAngularVelocity { get; set; }

    /// <summary>0 engaged, 1 open.</summary>
    public float Clutch { get; set; }

    public bool IsShifting => _shiftTimer > 0;

    public void SetGear(int gear, VehicleSettings settings, bool withShiftTime)
    {
        gear = Math.Clamp(gear, -1, settings.GearCount);
        if (gear == Gear) return;
        Gear = gear;
        if (withShiftTime) _shiftTimer = settings.ShiftTime;
    }

    /// <summary>
    /// One step: works out the engine speed and returns the total drive force at the driven
    /// wheels (signed along the vehicle's forward axis) and the brake pedal to apply.
    /// </summary>
    public float Step(VehicleSettings settings, float throttle, float brake, float forwardSpeed, bool automatic,
        bool engineRunning, float dt, out float brakePedal)
    {
        if (automatic) SelectDirection(settings, throttle, brake, forwardSpeed);
        var drivePedal = Gear < 0 ? brake : throttle;
        brakePedal = Gear < 0 ? throttle : brake;
        if (_shiftTimer > 0) _shiftTimer = Math.Max(0, _shiftTimer - dt);

        var idle = settings.IdleRpm * RpmToRadians;
        var max = settings.MaxRpm * RpmToRadians;
        var ratio = Ratio(settings);
        var fromWheels = Math.Abs(forwardSpeed) / settings.WheelRadius * ratio;
        float target;
        if (!engineRunning)
        {
            target = 0;
            Clutch = 1;
        }
        else if (Gear == 0 || _shiftTimer > 0)
        {
            Clutch = 1;
            target = Gear == 0 ? idle + drivePedal * (max - idle) * 0.7f : Math.Max(idle, fromWheels);
        }
        else
        {
            // Pulling away: the clutch slips while the wheels turn the engine slower than it idles.
            var bite = idle * 1.3f;
            Clutch = fromWheels < bite ? 1 - fromWheels / bite : 0;
            target = Math.Max(fromWheels, idle + Clutch * drivePedal * (settings.PeakTorqueRpm * RpmToRadians * 0.6f - idle));
        }
        EngineAngularVelocity += (target - EngineAngularVelocity) * Math.Min(1, dt * 12);

        if (automatic && engineRunning && _shiftTimer <= 0 && Gear >= 1)
        {
            var rpm = EngineAngularVelocity / RpmToRadians;
            if (rpm >= settings.ShiftUpRpm && Gear < settings.GearCount && Clutch == 0) SetGear(Gear + 1, settings, true);
            else if (rpm <= settings.ShiftDownRpm && Gear > 1) SetGear(Gear - 1, settings, true);
        }

        if (!engineRunning || Gear == 0 || _shiftTimer > 0 || drivePedal <= 0) return 0;
        var limit = Gear > 0 ? settings.MaxSpeed : settings.MaxReverseSpeed;
        var speedAlong = Gear > 0 ? forwardSpeed : -forwardSpeed;
        var speedFactor = Math.Clamp((limit - speedAlong) / 2f, 0f, 1f);
        var torque = settings.EngineTorqueAt(Math.Max(fromWheels, idle) / RpmToRadians) * drivePedal;
        var force = torque * ratio * settings.DrivetrainEfficiency / settings.WheelRadius * speedFactor;
        return Gear > 0 ? force : -force;
    }

    private void SelectDirection(VehicleSettings settings, float throttle, float brake, float forwardSpeed)
    {
        if (Gear >= 0 && brake > 0.1f && throttle < 0.1f && forwardSpeed < 0.5f) SetGear(-1, settings, false);
        else if (Gear < 0 && throttle > 0.1f && brake < 0.1f && forwardSpeed > -0.5f) SetGear(1, settings, false);
        else if (Gear == 0 && throttle > 0.1f) SetGear(1, settings, false);
    }

    private float Ratio(VehicleSettings settings) => Gear switch
    {
        < 0 => settings.ReverseRatio * settings.FinalDrive,
        0 => 0,
        _ => settings.GearRatios[Gear - 1] * settings.FinalDrive,
    };
}
