namespace Velkor.VehiclePhysics;

/// <summary>
/// The driver state a vehicle's owner sends to its copies, fifteen values in a fixed order with
/// fixed types: light state (int), engine angular velocity (rad/s), steering (-1..1), throttle
/// (the signed pedal, -1..1: negative is braking), clutch (0 engaged .. 1 open), handbrake (0..1)
/// (floats), gear to shift into (int: -1 reverse, 0 neutral, 1.. forward), then the bools shift
/// up, shift down, trailer attach or detach, horn, engine start or stop, cruise control, boost
/// and flip over.
/// </summary>
public struct VehicleMultiplayerState : IEquatable<VehicleMultiplayerState>
{
    public const int ValueCount = 15;

    public int LightState;
    public float EngineAngularVelocity;
    public float Steering;
    public float Throttle;
    public float Clutch;
    public float Handbrake;
    public int GearToShiftInto;
    public bool ShiftUp;
    public bool ShiftDown;
    public bool TrailerAttachDetach;
    public bool Horn;
    public bool EngineStartStop;
    public bool CruiseControl;
    public bool Boost;
    public bool FlipOver;

    /// <summary>The fifteen values, boxed with their exact types, in order.</summary>
    public readonly object[] ToValues()
    {
        var values = new object[ValueCount];
        WriteTo(values);
        return values;
    }

    /// <summary>Writes the fifteen values into <paramref name="values"/> from <paramref name="offset"/>.</summary>
    public readonly void WriteTo(object?[] values, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (offset < 0 || values.Length - offset < ValueCount)
            throw new ArgumentException($"room for {ValueCount} values is needed from {offset}", nameof(values));
        values[offset] = LightState;
        values[offset + 1] = EngineAngularVelocity;
        values[offset + 2] = Steering;
        values[offset + 3] = Throttle;
        values[offset + 4] = Clutch;
        values[offset + 5] = Handbrake;
        values[offset + 6] = GearToShiftInto;
        values[offset + 7] = ShiftUp;
        values[offset + 8] = ShiftDown;
        values[offset + 9] = TrailerAttachDetach;
        values[offset + 10] = Horn;
        values[offset + 11] = EngineStartStop;
        values[offset + 12] = CruiseControl;
        values[offset + 13] = Boost;
        values[offset + 14] = FlipOver;
    }

    /// <summary>
    /// Reads fifteen values from <paramref name="offset"/>. Values come from the network, so each
    /// must have its exact type and every float must be finite; otherwise nothing is read and
    /// <paramref name="error"/> says why.
    /// </summary>
    public static bool TryRead(IReadOnlyList<object?> values, int offset, out VehicleMultiplayerState state, out string error)
    {
        state = default;
        if (values is null || offset < 0 || values.Count - offset < ValueCount)
        {
            error = $"expected {ValueCount} values from index {offset}";
            return false;
        }
        var read = new VehicleMultiplayerState();
        error = "";
        var ok = Int(values, offset, out read.LightState, ref error)
                 && Float(values, offset + 1, out read.EngineAngularVelocity, ref error)
                 && Float(values, offset + 2, out read.Steering, ref error)
                 && Float(values, offset + 3, out read.Throttle, ref error)
                 && Float(values, offset + 4, out read.Clutch, ref error)
                 && Float(values, offset + 5, out read.Handbrake, ref error)
                 && Int(values, offset + 6, out read.GearToShiftInto, ref error)
                 && Bool(values, offset + 7, out read.ShiftUp, ref error)
                 && Bool(values, offset + 8, out read.ShiftDown, ref error)
                 && Bool(values, offset + 9, out read.TrailerAttachDetach, ref error)
                 && Bool(values, offset + 10, out read.Horn, ref error)
                 && Bool(values, offset + 11, out read.EngineStartStop, ref error)
                 && Bool(values, offset + 12, out read.CruiseControl, ref error)
                 && Bool(values, offset + 13, out read.Boost, ref error)
                 && Bool(values, offset + 14, out read.FlipOver, ref error);
        if (ok) state = read;
        return ok;
    }

    public readonly bool Equals(VehicleMultiplayerState other) =>
        LightState == other.LightState && EngineAngularVelocity.Equals(other.EngineAngularVelocity)
        && Steering.Equals(other.Steering) && Throttle.Equals(other.Throttle) && Clutch.Equals(other.Clutch)
        && Handbrake.Equals(other.Handbrake) && GearToShiftInto == other.GearToShiftInto && ShiftUp == other.ShiftUp
        && ShiftDown == other.ShiftDown && TrailerAttachDetach == other.TrailerAttachDetach && Horn == other.Horn
        && EngineStartStop == other.EngineStartStop && CruiseControl == other.CruiseControl && Boost == other.Boost
        && FlipOver == other.FlipOver;

    public override readonly bool Equals(object? obj) => obj is VehicleMultiplayerState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(LightState, EngineAngularVelocity, Steering, Throttle, GearToShiftInto, Boost);

    public static bool operator ==(VehicleMultiplayerState left, VehicleMultiplayerState right) => left.Equals(right);

    public static bool operator !=(VehicleMultiplayerState left, VehicleMultiplayerState right) => !left.Equals(right);

    private static bool Int(IReadOnlyList<object?> values, int index, out int value, ref string error)
    {
        if (values[index] is int v)
        {
            value = v;
            return true;
        }
        value = 0;
        error = Wrong(values, index, "int");
        return false;
    }

    private static bool Float(IReadOnlyList<object?> values, int index, out float value, ref string error)
    {
        if (values[index] is float v && float.IsFinite(v))
        {
            value = v;
            return true;
        }
        value = 0;
        error = values[index] is float ? $"value {index} is not a finite float" : Wrong(values, index, "float");
        return false;
    }

    private static bool Bool(IReadOnlyList<object?> values, int index, out bool value, ref string error)
    {
        if (values[index] is bool v)
        {
            value = v;
            return true;
        }
        value = false;
        error = Wrong(values, index, "bool");
        return false;
    }

    private static string Wrong(IReadOnlyList<object?> values, int index, string expected) =>
        $"value {index} should be {expected} but is {values[index]?.GetType().Name ?? "null"}";
}
