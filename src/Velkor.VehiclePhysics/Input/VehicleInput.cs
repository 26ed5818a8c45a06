using Velkor.Engine;

namespace Velkor.VehiclePhysics;

/// <summary>
/// The driver's controls of a vehicle. Player controls (the on-screen buttons and the keyboard)
/// arrive through <see cref="SetPlayerInput"/> and are taken only while <see cref="AutomaticInput"/>
/// is on; with it off they are ignored and the values set by code stay as set, so game code can
/// hold a vehicle with, say, the handbrake on and the steering at full lock.
/// </summary>
[OnePerObject]
public sealed class VehicleInput : Behaviour
{
    private float _throttle;
    private float _brake;
    private float _steering;
    private float _handbrake;

    /// <summary>Whether player controls drive the vehicle (on by default).</summary>
    public bool AutomaticInput { get; set; } = true;

    /// <summary>Accelerator 0..1.</summary>
    public float Throttle
    {
        get => _throttle;
        set => _throttle = Unit(value);
    }

    /// <summary>Brake pedal 0..1; held at a standstill it selects reverse and drives backwards.</summary>
    public float Brake
    {
        get => _brake;
        set => _brake = Unit(value);
    }

    /// <summary>-1 full left, 1 full right.</summary>
    public float Steering
    {
        get => _steering;
        set => _steering = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0;
    }

    /// <summary>Handbrake 0..1.</summary>
    public float Handbrake
    {
        get => _handbrake;
        set => _handbrake = Unit(value);
    }

    public bool Boost { get; set; }

    /// <summary>Held horn.</summary>
    public bool Horn { get; set; }

    /// <summary>Cruise control switch: holds the current speed while on.</summary>
    public bool CruiseControl { get; set; }

    /// <summary>One-shot requests, taken by the vehicle at its next physics step.</summary>
    public bool ShiftUpRequested { get; private set; }

    public bool ShiftDownRequested { get; private set; }

    public bool EngineStartStopRequested { get; private set; }

    public bool FlipOverRequested { get; private set; }

    public bool TrailerToggleRequested { get; private set; }

    /// <summary>The signed pedal: throttle minus brake, -1..1.</summary>
    public float Pedal => _throttle - _brake;

    /// <summary>Takes a frame of player controls; ignored while <see cref="AutomaticInput"/> is off. Returns whether they were taken.</summary>
    public bool SetPlayerInput(in DriverCommands commands)
    {
        if (!AutomaticInput) return false;
        Throttle = commands.Throttle;
        Brake = commands.Brake;
        Steering = commands.Steering;
        Handbrake = commands.Handbrake;
        Boost = commands.Boost;
        return true;
    }

    /// <summary>Lets go of every control (pedals, steering, handbrake, boost, horn).</summary>
    public void Release()
    {
        _throttle = _brake = _steering = _handbrake = 0;
        Boost = false;
        Horn = false;
    }

    public void RequestShiftUp() => ShiftUpRequested = true;

    public void RequestShiftDown() => ShiftDownRequested = true;

    public void RequestEngineStartStop() => EngineStartStopRequested = true;

    /// <summary>Puts an overturned vehicle back on its wheels at its next step.</summary>
    public void RequestFlipOver() => FlipOverRequested = true;

    public void RequestTrailerToggle() => TrailerToggleRequested = true;

    internal void ClearRequests() =>
        ShiftUpRequested = ShiftDownRequested = EngineStartStopRequested = FlipOverRequested = TrailerToggleRequested = false;

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0;
}
